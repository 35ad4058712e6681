using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sightline.Desktop.Hosting;

namespace Sightline.Desktop.Demo;

/// <summary>
/// The demo's interface, drawn straight with Raylib until the game's own screens take over: a title, a hint and
/// a button that shows or hides the enemies' view cones.
/// </summary>
public sealed unsafe class DemoOverlay : IOverlayRenderer, IDisposable
{
    private readonly string _fontPath;
    private readonly Action<bool> _showCones;
    private Font _font;
    private bool _fontLoaded;
    private bool _conesShown = true;

    // PERF: the texts are turned into native UTF-8 once; Raylib's string overloads would encode them every frame.
    private readonly nint _title = Marshal.StringToCoTaskMemUTF8("Sightline");
    private readonly nint _hint = Marshal.StringToCoTaskMemUTF8("Click or drag on the floor to walk");
    private readonly nint _hide = Marshal.StringToCoTaskMemUTF8("Hide cones");
    private readonly nint _show = Marshal.StringToCoTaskMemUTF8("Show cones");

    public DemoOverlay(string fontPath, Action<bool> showCones)
    {
        _fontPath = fontPath;
        _showCones = showCones;
    }

    public int Order => 100;

    /// <summary>The button, in window pixels (y down), for the current window size.</summary>
    public static Rectangle ButtonRect(int width, int height) => new(width * 0.5f - 110, height - 110, 220, 64);

    /// <summary>True when a screen point (y up) is over the button, so the floor does not take it.</summary>
    public static bool Covers(Vector2 screenPoint, int width, int height)
    {
        var r = ButtonRect(width, height);
        var y = height - screenPoint.Y;
        return screenPoint.X >= r.X && screenPoint.X <= r.X + r.Width && y >= r.Y && y <= r.Y + r.Height;
    }

    public void Draw(int width, int height)
    {
        if (!_fontLoaded)
        {
            _fontLoaded = true;
            _font = File.Exists(_fontPath) ? Raylib.LoadFontEx(_fontPath, 48, null, 0) : Raylib.GetFontDefault();
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }
        Raylib.DrawRectangle(0, 0, width, 120, new Raylib_cs.Color(10, 14, 24, 190));
        DrawCentered(_title, width, 18, 48, new Raylib_cs.Color(255, 214, 90, 255));
        DrawCentered(_hint, width, 74, 24, new Raylib_cs.Color(230, 236, 245, 255));

        var button = ButtonRect(width, height);
        var mouse = Raylib.GetMousePosition();
        var over = Raylib.CheckCollisionPointRec(mouse, button);
        if (over && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _conesShown = !_conesShown;
            _showCones(_conesShown);
        }
        Raylib.DrawRectangleRounded(button, 0.35f, 8, over ? new Raylib_cs.Color(70, 170, 110, 255) : new Raylib_cs.Color(46, 140, 88, 255));
        Raylib.DrawRectangleRoundedLinesEx(button, 0.35f, 8, 3, new Raylib_cs.Color(20, 60, 36, 255));
        var label = _conesShown ? _hide : _show;
        var size = Raylib.MeasureTextEx(_font, (sbyte*)label, 30, 1);
        Raylib.DrawTextEx(_font, (sbyte*)label, new Vector2(button.X + (button.Width - size.X) * 0.5f, button.Y + (button.Height - size.Y) * 0.5f), 30, 1, Raylib_cs.Color.White);
    }

    private void DrawCentered(nint text, int width, float y, float size, Raylib_cs.Color color)
    {
        var measured = Raylib.MeasureTextEx(_font, (sbyte*)text, size, 1);
        Raylib.DrawTextEx(_font, (sbyte*)text, new Vector2((width - measured.X) * 0.5f, y), size, 1, color);
    }

    public void Dispose()
    {
        Marshal.FreeCoTaskMem(_title);
        Marshal.FreeCoTaskMem(_hint);
        Marshal.FreeCoTaskMem(_hide);
        Marshal.FreeCoTaskMem(_show);
    }
}
