using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>A sprite (or a plain colour block when there is none) drawn simple, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private int _fillOrigin;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keep the sprite's aspect inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The filled part, clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            if (value < 0 || value > 3)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Fill origin must be 0..3.");
            _fillOrigin = value;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        var rect = RectTransform;
        if (Sprite == null || rect == null)
            return;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }

    /// <summary>The rectangle the sprite is drawn in (local units): the whole rectangle, or a centred part of it
    /// with the sprite's aspect when <see cref="PreserveAspect"/> is on.</summary>
    public Rect GetDrawingRect(Rect rect)
    {
        if (!PreserveAspect || Sprite == null || Sprite.Rect.Width <= 0f || Sprite.Rect.Height <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return rect;
        var spriteAspect = Sprite.Rect.Width / Sprite.Rect.Height;
        var rectAspect = rect.Width / rect.Height;
        if (spriteAspect > rectAspect)
        {
            var h = rect.Width / spriteAspect;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
        }
        var w = rect.Height * spriteAspect;
        return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
    }

    /// <summary>A filled image takes pointers only where it shows.</summary>
    public override bool IsRaycastLocationValid(Vector2 screenPoint, in RectLayout layout)
    {
        if (Type != ImageType.Filled || FillMethod == FillMethod.Radial360)
            return true;
        var local = layout.ToLocal(screenPoint);
        var part = ImageFill.LinearPart(GetDrawingRect(layout.LocalRect), FillMethod, FillOrigin, FillAmount, out _);
        return part.Width > 0f && part.Height > 0f && local.X >= part.X && local.X <= part.XMax && local.Y >= part.Y && local.Y <= part.YMax;
    }
}
