using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// Lays interface objects out through their parents' rectangles, up to the root canvas, which covers the screen.
/// An object without a <see cref="RectTransform"/> fills its parent's rectangle, moved and scaled by its transform.
/// </summary>
public static class UILayout
{
    /// <summary>The layout of the screen itself: one canvas unit per pixel, pivot at the lower-left corner.</summary>
    public static RectLayout Screen => new(Vector2.Zero, Vector2.One, new Rect(0f, 0f, Canvas.ScreenSize.X, Canvas.ScreenSize.Y));

    public static RectLayout Of(Transform transform)
    {
        var go = transform.GameObject;
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas)
            return canvas.RootLayout;
        return Child(transform, ParentLayoutOf(transform));
    }

    public static RectLayout ParentLayoutOf(Transform transform) =>
        transform.Parent == null ? Screen : Of(transform.Parent);

    /// <summary>The layout of <paramref name="transform"/> given its parent's layout; drawing and hit tests walk down with this.</summary>
    public static RectLayout Child(Transform transform, in RectLayout parent)
    {
        var go = transform.GameObject;
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas)
            return canvas.RootLayout;
        var rect = go.GetComponent<RectTransform>();
        if (rect != null)
            return rect.LayoutIn(parent);
        var p = transform.LocalPosition;
        var s = transform.LocalScale;
        var scale = new Vector2(s.X, s.Y);
        var origin = parent.ToScreen(new Vector2(p.X, p.Y));
        var pr = parent.LocalRect;
        var local = new Rect(pr.X - p.X, pr.Y - p.Y, pr.Width, pr.Height);
        return new RectLayout(origin, parent.Scale * scale, local);
    }
}
