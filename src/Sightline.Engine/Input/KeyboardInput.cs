namespace Sightline.Engine.Input;

/// <summary>
/// Where the host feeds the keyboard in: typed characters and the line-editing keys. Like pointer events they
/// wait for the next frame; from its start until the next one, <see cref="Typed"/> and <see cref="WasPressed"/>
/// tell what came in.
/// </summary>
public static class KeyboardInput
{
    /// <summary>Characters kept per frame; more in one frame are dropped.</summary>
    public const int MAX_TYPED_PER_FRAME = 64;

    // PERF: two fixed buffers swapped at the start of a frame; reading and feeding allocate nothing.
    private static char[] _pending = new char[MAX_TYPED_PER_FRAME];
    private static char[] _current = new char[MAX_TYPED_PER_FRAME];
    private static int _pendingCount, _currentCount;
    private static int _pendingKeys, _currentKeys;

    /// <summary>A typed character; control characters are ignored (the editing keys come through <see cref="Press"/>).</summary>
    public static void Type(char c)
    {
        if (char.IsControl(c) || _pendingCount == MAX_TYPED_PER_FRAME)
            return;
        _pending[_pendingCount++] = c;
    }

    public static void Press(TextKey key) => _pendingKeys |= 1 << (int)key;

    /// <summary>The characters typed for this frame, in order.</summary>
    public static ReadOnlySpan<char> Typed => _current.AsSpan(0, _currentCount);

    public static bool WasPressed(TextKey key) => (_currentKeys & (1 << (int)key)) != 0;

    internal static void BeginFrame()
    {
        (_pending, _current) = (_current, _pending);
        _currentCount = _pendingCount;
        _currentKeys = _pendingKeys;
        _pendingCount = 0;
        _pendingKeys = 0;
    }

    internal static void Reset()
    {
        _pendingCount = _currentCount = 0;
        _pendingKeys = _currentKeys = 0;
    }
}
