using System.Numerics;
using Raylib_cs;
using Sightline.Engine.Input;

namespace Sightline.Desktop.UI;

/// <summary>
/// Turns the window's mouse (id −1) and touches (0..n) into pointer events, y flipped to the engine's
/// bottom-up screen. Call <see cref="Poll"/> once per frame before the step. Desktop Raylib mirrors the left
/// button as touch point 0, so touches are read only when <see cref="UseTouches"/> is on (a touch screen).
/// </summary>
public sealed class MousePointerFeed
{
    public bool UseTouches { get; init; }

    private const int MaxTouches = 10;
    private readonly Vector2?[] _touches = new Vector2?[MaxTouches];
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    public void Poll()
    {
        var height = Raylib.GetScreenHeight();
        var touchCount = UseTouches ? Math.Min(Raylib.GetTouchPointCount(), MaxTouches) : 0;
        var mouse = Raylib.GetMousePosition();
        var m = new Vector2(mouse.X, height - mouse.Y);
        // A touch screen also moves the mouse; with touches down only the touches count.
        if (touchCount == 0)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
                PointerInput.Press(PointerInput.MouseId, m);
            else if (m != _lastMouse)
                PointerInput.Move(PointerInput.MouseId, m);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
                PointerInput.Release(PointerInput.MouseId, m);
            _lastMouse = m;
        }
        for (var i = 0; i < MaxTouches; i++)
        {
            Vector2? now = null;
            if (i < touchCount)
            {
                var p = Raylib.GetTouchPosition(i);
                now = new Vector2(p.X, height - p.Y);
            }
            var before = _touches[i];
            if (now.HasValue && !before.HasValue)
                PointerInput.Press(i, now.Value);
            else if (now.HasValue && before.HasValue && now.Value != before.Value)
                PointerInput.Move(i, now.Value);
            else if (!now.HasValue && before.HasValue)
                PointerInput.Release(i, before.Value);
            _touches[i] = now;
        }
    }
}
