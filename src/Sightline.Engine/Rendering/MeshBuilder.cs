using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles into reusable lists and writes them to a mesh; kept by whoever rebuilds a
/// dynamic mesh so that a rebuild allocates nothing once warm.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;

    public void Clear()
    {
        _vertices.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    /// <summary>Adds a vertex and returns its index; give every vertex a uv (or none) and a colour (or none).</summary>
    public int AddVertex(Vector3 position, Vector2? uv = null, Color? color = null)
    {
        _vertices.Add(position);
        if (uv is { } u)
            _uvs.Add(u);
        if (color is { } c)
            _colors.Add(c);
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public void WriteTo(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (_uvs.Count != 0 && _uvs.Count != _vertices.Count)
            throw new InvalidOperationException($"Mesh builder has {_vertices.Count} vertices but {_uvs.Count} uvs.");
        if (_colors.Count != 0 && _colors.Count != _vertices.Count)
            throw new InvalidOperationException($"Mesh builder has {_vertices.Count} vertices but {_colors.Count} colours.");
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices));
        mesh.SetUVs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uvs));
        mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colors));
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices));
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        WriteTo(mesh);
        return mesh;
    }
}
