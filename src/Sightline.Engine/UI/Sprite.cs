using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// A part of a texture drawn as one picture: its pixel rectangle (y up from the texture's bottom edge), its pivot
/// (0..1 in the rectangle) and, for nine-slicing, its borders in pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite : Object
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0f || rect.Y < 0f || rect.Width <= 0f || rect.Height <= 0f || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"Sprite rectangle must lie inside the {texture.Width} x {texture.Height} texture.");
        if (border.X < 0f || border.Y < 0f || border.Z < 0f || border.W < 0f || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new ArgumentOutOfRangeException(nameof(border), border, "Sprite borders must be >= 0 and fit inside the sprite.");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
    }

    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }

    /// <summary>The sprite's rectangle in texture coordinates, [0, 1] with v up from the bottom edge.</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>The whole texture as one sprite, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, string? name = null) =>
        new(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f)) { Name = name ?? texture.Name };
}
