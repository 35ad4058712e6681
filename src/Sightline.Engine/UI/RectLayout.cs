using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// Where a rectangle ends up on the screen: the screen point of its pivot, screen pixels per local unit
/// on each axis, and its own rectangle around the pivot in local units.
/// </summary>
public readonly record struct RectLayout(Vector2 Origin, Vector2 Scale, Rect LocalRect)
{
    /// <summary>The rectangle in screen pixels (y up, origin at the lower-left corner of the window).</summary>
    public Rect ScreenRect
    {
        get
        {
            var a = ToScreen(LocalRect.Min);
            var b = ToScreen(LocalRect.Max);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    public Vector2 ToScreen(Vector2 local) => Origin + local * Scale;

    public Vector2 ToLocal(Vector2 screen) => new(
        Scale.X == 0f ? 0f : (screen.X - Origin.X) / Scale.X,
        Scale.Y == 0f ? 0f : (screen.Y - Origin.Y) / Scale.Y);
}
