using System.Numerics;
using Sightline.Engine.Input;

namespace Sightline.Engine.UI;

/// <summary>
/// Finds the topmost widget under a screen point: canvases from the last drawn down, and inside one the last
/// drawn graphic (depth first, later siblings on top) that is a raycast target and contains the point.
/// Inactive objects, disabled graphics and subtrees under a group that doesn't block raycasts are skipped.
/// </summary>
public static class UIRaycaster
{
    // PERF: reused lists; a raycast runs on every pointer event and allocates nothing once warm.
    [ThreadStatic] private static List<Canvas>? _canvases;
    [ThreadStatic] private static List<Graphic>? _graphics;

    public static bool Raycast(Vector2 screenPoint, out RaycastResult hit)
    {
        var canvases = _canvases ??= new List<Canvas>();
        Canvas.GetDrawOrder(canvases);
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            Graphic? best = null;
            Walk(c.Transform, c.RootLayout, screenPoint, ref best);
            if (best != null)
            {
                canvases.Clear();
                hit = new RaycastResult(best.GameObject, new Vector3(screenPoint.X, screenPoint.Y, 0f), 0f, true);
                return true;
            }
        }
        canvases.Clear();
        hit = default;
        return false;
    }

    private static void Walk(Transform t, in RectLayout layout, Vector2 point, ref Graphic? best)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts)
            return;
        var graphics = _graphics ??= new List<Graphic>(2);
        go.GetComponents(graphics);
        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (g.RaycastTarget && g.IsActiveAndEnabled && layout.ScreenRect.Contains(point) && g.IsRaycastLocationValid(point, layout))
                best = g;
        }
        graphics.Clear();
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Walk(child, UILayout.Child(child, layout), point, ref best);
        }
    }
}
