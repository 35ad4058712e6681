using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sightline.Engine.Rendering;

/// <summary>
/// Triangles in the object's local space: positions, optional texture coordinates and colours, and indices
/// (three per triangle). A mesh marked dynamic is rewritten often (view cones, path ribbons); its buffers only
/// grow, so refilling it each frame allocates nothing once it has reached its largest size.
/// </summary>
public sealed class Mesh : Object
{
    // PERF: capacity arrays plus counts, never trimmed, so per-frame refills of dynamic meshes reuse them.
    private Vector3[] _vertices = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[] _indices = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;
    public bool HasUVs { get; private set; }
    public bool HasColors { get; private set; }
    public bool IsDynamic { get; private set; }
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change, so a drawing cache knows when to rebuild.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector2> UVs => HasUVs ? _uvs.AsSpan(0, VertexCount) : default;
    public ReadOnlySpan<Color> Colors => HasColors ? _colors.AsSpan(0, VertexCount) : default;
    public ReadOnlySpan<int> Triangles => _indices.AsSpan(0, IndexCount);

    /// <summary>
    /// A closed convex solid around its local origin (the built-in cube, cylinder and sphere): drawn opaque, the
    /// triangles facing away from the camera are always hidden behind the ones facing it, so a renderer may skip them.
    /// </summary>
    public bool IsConvexSolid { get; set; }

    /// <summary>Tells the renderer this mesh changes often, so it is drawn from its arrays and never cached.</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Makes room for a mesh of that many vertices (with texture coordinates) and indices, so that
    /// refilling a dynamic mesh up to that size never grows its buffers.</summary>
    public void Reserve(int vertexCount, int indexCount)
    {
        EnsureCapacity(ref _vertices, vertexCount);
        EnsureCapacity(ref _uvs, vertexCount);
        EnsureCapacity(ref _indices, indexCount);
    }

    /// <summary>Empties the mesh but keeps its buffers.</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        HasUVs = false;
        HasColors = false;
        Bounds = default;
        Version++;
    }

    /// <summary>
    /// Sets the positions; texture coordinates and colours set before are dropped unless set again, and so are
    /// triangles that use vertices no longer there.
    /// </summary>
    [OverloadResolutionPriority(1)]
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        EnsureCapacity(ref _vertices, vertices.Length);
        vertices.CopyTo(_vertices);
        VertexCount = vertices.Length;
        HasUVs = false;
        HasColors = false;
        // Triangles that point past the new vertices are dropped: they are about to be replaced.
        if (IndexCount > 0 && !IndicesFit(_indices.AsSpan(0, IndexCount)))
            IndexCount = 0;
        RecalculateBounds();
        Version++;
    }

    [OverloadResolutionPriority(1)]
    public void SetUVs(ReadOnlySpan<Vector2> uvs)
    {
        HasUVs = CopyPerVertex(uvs, ref _uvs, "texture coordinates");
        Version++;
    }

    [OverloadResolutionPriority(1)]
    public void SetColors(ReadOnlySpan<Color> colors)
    {
        HasColors = CopyPerVertex(colors, ref _colors, "colours");
        Version++;
    }

    /// <summary>Sets the indices, three per triangle, each naming a vertex set before.</summary>
    [OverloadResolutionPriority(1)]
    public void SetTriangles(ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}' needs three indices per triangle, got {indices.Length}.", nameof(indices));
        CheckIndices(indices);
        EnsureCapacity(ref _indices, indices.Length);
        indices.CopyTo(_indices);
        IndexCount = indices.Length;
        Version++;
    }

    public void SetVertices(List<Vector3> vertices) => SetVertices(CollectionsMarshal.AsSpan(vertices));

    public void SetUVs(List<Vector2> uvs) => SetUVs(CollectionsMarshal.AsSpan(uvs));

    public void SetColors(List<Color> colors) => SetColors(CollectionsMarshal.AsSpan(colors));

    public void SetTriangles(List<int> indices) => SetTriangles(CollectionsMarshal.AsSpan(indices));

    public void RecalculateBounds()
    {
        if (VertexCount == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = min;
        for (var i = 1; i < VertexCount; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = new Bounds(min, max);
    }

    /// <summary>Copies one value a vertex (or none, to clear them) into the buffer; true when there are values.</summary>
    private bool CopyPerVertex<T>(ReadOnlySpan<T> values, ref T[] buffer, string what)
    {
        if (values.Length != 0 && values.Length != VertexCount)
            throw new ArgumentException($"Mesh '{Name}' has {VertexCount} vertices but got {values.Length} {what}.");
        EnsureCapacity(ref buffer, values.Length);
        values.CopyTo(buffer);
        return values.Length > 0;
    }

    /// <summary>The position of the first index that names no vertex, or -1 when all fit.</summary>
    private int FirstIndexOutside(ReadOnlySpan<int> indices)
    {
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)VertexCount)
                return i;
        }
        return -1;
    }

    private bool IndicesFit(ReadOnlySpan<int> indices) => FirstIndexOutside(indices) < 0;

    private void CheckIndices(ReadOnlySpan<int> indices)
    {
        int at = FirstIndexOutside(indices);
        if (at >= 0)
            throw new ArgumentOutOfRangeException(nameof(indices), $"Mesh '{Name}' index {indices[at]} is outside its {VertexCount} vertices.");
    }

    private static void EnsureCapacity<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
            Array.Resize(ref buffer, Math.Max(length, buffer.Length * 2));
    }
}
