namespace Sightline.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The filter on this object, looked up once.</summary>
    public MeshFilter? Filter => _filter != null && !_filter.IsDestroyed ? _filter : _filter = GetComponent<MeshFilter>();
}
