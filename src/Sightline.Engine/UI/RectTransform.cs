using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// The interface layout of an object, kept beside its <see cref="Transform"/>: anchors in the parent's rectangle,
/// a pivot, a size delta and the anchored position (the transform's local x and y, so that code and animations
/// moving the transform move the rectangle too). The transform's local scale scales the rectangle about its pivot.
/// Units are canvas units: the canvas maps them to screen pixels.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Offset of the pivot from the anchors' reference point; the same numbers as the local position's x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Own rectangle around the pivot in local units, as the current parent lays it out.</summary>
    public Rect Rect => Layout.LocalRect;

    public float Width => Layout.LocalRect.Width;
    public float Height => Layout.LocalRect.Height;

    /// <summary>Where the rectangle is on the screen now (follows the whole parent chain up to the canvas).</summary>
    public RectLayout Layout => UILayout.Of(Transform);

    /// <summary>The rectangle in screen pixels.</summary>
    public Rect ScreenRect => Layout.ScreenRect;

    /// <summary>Sets the size on one axis so that, with the current anchors, the rectangle is <paramref name="size"/> long.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = UILayout.ParentLayoutOf(Transform).LocalRect.Size;
        var i = (int)axis;
        var d = SizeDelta;
        var stretch = i == 0 ? (AnchorMax.X - AnchorMin.X) * parentSize.X : (AnchorMax.Y - AnchorMin.Y) * parentSize.Y;
        d = i == 0 ? d with { X = size - stretch } : d with { Y = size - stretch };
        SizeDelta = d;
    }

    /// <summary>A screen point (pixels, y up) in this rectangle's local units, relative to its pivot.</summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint) => Layout.ToLocal(screenPoint);

    /// <summary>True when the screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    // The child's own layout inside a parent layout.
    internal RectLayout LayoutIn(in RectLayout parent)
    {
        var pr = parent.LocalRect;
        var anchorMinPos = new Vector2(pr.X + AnchorMin.X * pr.Width, pr.Y + AnchorMin.Y * pr.Height);
        var anchorMaxPos = new Vector2(pr.X + AnchorMax.X * pr.Width, pr.Y + AnchorMax.Y * pr.Height);
        var size = anchorMaxPos - anchorMinPos + SizeDelta;
        var reference = anchorMinPos + (anchorMaxPos - anchorMinPos) * Pivot;
        var pivotInParent = reference + AnchoredPosition;
        var scale = Transform.LocalScale;
        var local = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        return new RectLayout(parent.ToScreen(pivotInParent), parent.Scale * new Vector2(scale.X, scale.Y), local);
    }
}
