namespace Sightline.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. The drawn colour is <see cref="Color"/> times the tint a button or toggle
/// applies for its state, times the alpha of the canvas groups above. A raycast target takes pointer events.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Takes pointer presses (and hides whatever lies below it from them).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The look to draw with (a font material for texts); null for the plain look.</summary>
    public object? Material { get; set; }

    /// <summary>State tint set by the selectable that drives this graphic (white when none).</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>The rectangle this graphic fills; null when its object has none (it then fills its parent's).</summary>
    public RectTransform? RectTransform
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed)
                _rect = GetComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>True when the point (screen pixels) may hit this graphic, given that it is inside its rectangle.</summary>
    public virtual bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, in RectLayout layout) => true;
}
