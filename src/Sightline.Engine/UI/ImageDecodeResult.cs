namespace Sightline.Engine.UI;

/// <summary>A decoded image, or no image and the reason.</summary>
public readonly record struct ImageDecodeResult(Texture2D? Texture, string? Error);
