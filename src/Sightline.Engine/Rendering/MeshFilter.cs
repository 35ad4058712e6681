namespace Sightline.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws: a built-in shape by name, or one set by code.</summary>
public sealed class MeshFilter : Component
{
    public PrimitiveType primitive = PrimitiveType.None;

    private Mesh? _mesh;

    /// <summary>The mesh to draw; the shared built-in shape when none was set.</summary>
    public Mesh? Mesh
    {
        get => _mesh ?? Primitives.Get(primitive);
        set => _mesh = value;
    }
}
