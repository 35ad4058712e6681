namespace Sightline.Engine.UI;

/// <summary>A texture drawn over the rectangle, through <see cref="UvRect"/> (texture coordinates, v up): a banner frame of a sheet, a scrolled strip.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Sets <see cref="UvRect"/> from a scale and an offset, the way a material's texture scale-offset reads.</summary>
    public void SetUvScaleOffset(float scaleX, float scaleY, float offsetX, float offsetY) =>
        UvRect = new Rect(offsetX, offsetY, scaleX, scaleY);
}
