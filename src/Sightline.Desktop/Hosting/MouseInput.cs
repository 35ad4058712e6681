using System.Numerics;
using Raylib_cs;
using Sightline.Engine.Input;

namespace Sightline.Desktop.Hosting;

/// <summary>
/// The left mouse button as pointer −1: every press and release the window reported since the last frame, in
/// order and each at the spot it happened, then a move while the button is held; window y flipped to y up. When
/// the window's own events can't be had, the button's per-frame state stands in (a press and release inside
/// one frame is then lost).
/// </summary>
public sealed class MouseInput
{
    private readonly List<MouseButtonEvent> _events = new();
    private bool _down;
    private Vector2 _last;

    /// <summary>Listens to the window's button events; call once the window is open.</summary>
    public void Attach()
    {
        if (!GlfwMouseButtons.Install(out var problem))
            Sightline.Engine.Debug.LogWarning("[Input] Mouse clicks are read once a frame (" + problem + "): a very fast click can be missed.");
    }

    public void Poll(int screenHeight)
    {
        var raw = Raylib.GetMousePosition();
        _events.Clear();
        if (GlfwMouseButtons.IsInstalled)
            GlfwMouseButtons.Drain(_events);
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            _events.Add(new MouseButtonEvent(true, raw));
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            _events.Add(new MouseButtonEvent(false, raw));
        Feed(_events, raw, Raylib.IsWindowFocused(), screenHeight);
    }

    /// <summary>Turns one frame's button events and the cursor into pointer input (the window-free part, for tests).</summary>
    public void Feed(IReadOnlyList<MouseButtonEvent> events, Vector2 cursor, bool focused, int screenHeight)
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var at = new Vector2(e.WindowPosition.X, screenHeight - e.WindowPosition.Y);
            if (e.Pressed)
            {
                if (_down)
                    PointerInput.Release(PointerInput.MouseId, _last);
                _down = true;
                _last = at;
                PointerInput.Press(PointerInput.MouseId, at);
            }
            else if (_down)
            {
                _down = false;
                _last = at;
                PointerInput.Release(PointerInput.MouseId, at);
            }
        }
        var position = new Vector2(cursor.X, screenHeight - cursor.Y);
        if (_down && !focused)
        {
            _down = false;
            PointerInput.Cancel(PointerInput.MouseId);
        }
        else if (_down && position != _last)
        {
            _last = position;
            PointerInput.Move(PointerInput.MouseId, position);
        }
    }
}
