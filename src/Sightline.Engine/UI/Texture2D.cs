namespace Sightline.Engine.UI;

/// <summary>
/// An image in memory: RGBA bytes, 4 per pixel, rows from the top row down. The desktop host uploads it to the
/// graphics card the first time it is drawn and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D : Object
{
    /// <summary>Largest side accepted from a file or a download; bigger images are refused, not decoded.</summary>
    public const int MaxSide = 8192;

    private byte[] _pixels;

    public Texture2D(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width} x {height} is outside 1..{MaxSide}.");
        var length = width * height * 4;
        if (pixels != null && pixels.Length != length)
            throw new ArgumentException($"A {width} x {height} texture needs {length} bytes, got {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[length];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel bytes; call <see cref="Apply"/> after changing them.</summary>
    public byte[] Pixels => _pixels;

    /// <summary>Bumped by <see cref="Apply"/>, so the host knows to upload again.</summary>
    public int Version { get; private set; }

    public void SetPixels(byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"Texture '{Name}' needs {_pixels.Length} bytes, got {pixels.Length}.", nameof(pixels));
        _pixels = pixels;
        Apply();
    }

    public void Apply() => Version++;

    /// <summary>A texture of one colour, for plain blocks and tests.</summary>
    public static Texture2D Solid(int width, int height, Color color)
    {
        var t = new Texture2D(width, height);
        var r = ToByte(color.R);
        var g = ToByte(color.G);
        var b = ToByte(color.B);
        var a = ToByte(color.A);
        var p = t._pixels;
        for (var i = 0; i < p.Length; i += 4)
        {
            p[i] = r;
            p[i + 1] = g;
            p[i + 2] = b;
            p[i + 3] = a;
        }
        return t;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
