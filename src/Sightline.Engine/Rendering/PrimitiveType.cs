namespace Sightline.Engine.Rendering;

/// <summary>The built-in shapes a template can ask a <see cref="MeshFilter"/> for.</summary>
public enum PrimitiveType
{
    None,
    Cube,
    Cylinder,
    Sphere,
    Quad,
    Disc,
}
