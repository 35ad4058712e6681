namespace Sightline.Engine.Rendering;

/// <summary>How a material is drawn: solid with depth, or blended over what is behind it.</summary>
public enum Shading
{
    Opaque,
    Transparent,
}
