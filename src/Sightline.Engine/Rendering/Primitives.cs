/*
 * Builds meshes from computed vertices and keeps one per shape in a cache filled on demand. Get
 * looks there under a lock and calls Create on a miss; Create picks the builder for the shape and
 * flags the solids. A builder adds vertices to a MeshBuilder and then joins them by index, so the
 * order of its AddVertex calls fixes the index arithmetic after them. Circle supplies the points
 * of the round shapes, and AddDiscFan serves both the cylinder and the disc.
 */
using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// The built-in shapes, centred on the origin with unit size: a cube of side 1, a cylinder and a sphere of
/// diameter 1 (the cylinder 1 high), and a quad and a disc of size 1 lying on the ground (x/z), facing up.
/// <see cref="Get"/> hands out one shared mesh per shape; the Create methods build a fresh one.
/// </summary>
public static class Primitives
{
    // Small on screen (heads, coins), so a modest count keeps them round and the triangle count low.
    private const int RoundSegments = 12;
    private static readonly Dictionary<PrimitiveType, Mesh> Shared = new();

    /// <summary>
    /// Callers share the returned object, so a change to it shows wherever that shape is used;
    /// Create gives a mesh to edit. None yields null here but throws in Create.
    /// </summary>
    public static Mesh? Get(PrimitiveType type)
    {
        if (type == PrimitiveType.None)
            return null;
        // Held while building too, so two threads asking for a new shape cannot end up with
        // different meshes.
        lock (Shared)
        {
            if (!Shared.TryGetValue(type, out var mesh))
                Shared[type] = mesh = Create(type);
            return mesh;
        }
    }

    public static Mesh Create(PrimitiveType type)
    {
        var mesh = type switch
        {
            PrimitiveType.Cube => CreateCube(),
            PrimitiveType.Cylinder => CreateCylinder(RoundSegments),
            PrimitiveType.Sphere => CreateSphere(RoundSegments, RoundSegments / 2),
            PrimitiveType.Quad => CreateQuad(),
            PrimitiveType.Disc => CreateDisc(RoundSegments * 2),
            _ => throw new ArgumentOutOfRangeException(nameof(type), $"No built-in mesh for {type}."),
        };
        // Set only here: calling CreateCube or another builder directly skips this step.
        mesh.IsConvexSolid = type is PrimitiveType.Cube or PrimitiveType.Cylinder or PrimitiveType.Sphere;
        return mesh;
    }

    public static Mesh CreateCube()
    {
        var b = new MeshBuilder();
        // Each face has its own four corners so flat shading and uvs stay per face.
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // With v = n × u, u × v gives n back, so the corners run counter-clockwise seen from
            // outside on all six faces.
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var i0 = b.AddVertex(c - u * 0.5f - v * 0.5f, new Vector2(0, 0));
            var i1 = b.AddVertex(c + u * 0.5f - v * 0.5f, new Vector2(1, 0));
            var i2 = b.AddVertex(c + u * 0.5f + v * 0.5f, new Vector2(1, 1));
            var i3 = b.AddVertex(c - u * 0.5f + v * 0.5f, new Vector2(0, 1));
            b.AddQuad(i0, i1, i2, i3);
        }
        return b.ToMesh("Cube");
    }

    public static Mesh CreateCylinder(int segments)
    {
        CheckSegments(segments, 3);
        var b = new MeshBuilder();
        // One column more than segments: the last repeats the first position with u = 1, so the
        // texture does not run backwards across the seam.
        for (var i = 0; i <= segments; i++)
        {
            var (x, z) = Circle(i, segments, 0.5f);
            var u = (float)i / segments;
            b.AddVertex(new Vector3(x, -0.5f, z), new Vector2(u, 0));
            b.AddVertex(new Vector3(x, 0.5f, z), new Vector2(u, 1));
        }
        // Even indices are the bottom edge, odd the top. With 12 segments the last quad is 22, 23,
        // 25, 24.
        for (var i = 0; i < segments; i++)
            b.AddQuad(2 * i, 2 * i + 1, 2 * i + 3, 2 * i + 2);
        AddDiscFan(b, segments, 0.5f);
        AddDiscFan(b, segments, -0.5f);
        return b.ToMesh("Cylinder");
    }

    public static Mesh CreateSphere(int segments, int rings)
    {
        CheckSegments(segments, 3);
        CheckSegments(rings, 2);
        var b = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            var y = 0.5f * MathF.Cos(phi);
            var ringRadius = 0.5f * MathF.Sin(phi);
            for (var i = 0; i <= segments; i++)
            {
                var (x, z) = Circle(i, segments, ringRadius);
                b.AddVertex(new Vector3(x, y, z), new Vector2((float)i / segments, 1f - (float)r / rings));
            }
        }
        // Each ring holds segments + 1 vertices because of the seam. With 12 segments, r = 1 and i
        // = 0 give the quad 13, 14, 27, 26.
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = r * row + i;
                b.AddQuad(a, a + 1, a + row + 1, a + row);
            }
        }
        return b.ToMesh("Sphere");
    }

    public static Mesh CreateQuad()
    {
        var b = new MeshBuilder();
        var i0 = b.AddVertex(new Vector3(-0.5f, 0, -0.5f), new Vector2(0, 0));
        var i1 = b.AddVertex(new Vector3(0.5f, 0, -0.5f), new Vector2(1, 0));
        var i2 = b.AddVertex(new Vector3(0.5f, 0, 0.5f), new Vector2(1, 1));
        var i3 = b.AddVertex(new Vector3(-0.5f, 0, 0.5f), new Vector2(0, 1));
        // Taken in reverse so the face points to +Y; 0, 1, 2, 3 would turn it down.
        b.AddQuad(i0, i3, i2, i1);
        return b.ToMesh("Quad");
    }

    public static Mesh CreateDisc(int segments)
    {
        CheckSegments(segments, 3);
        var b = new MeshBuilder();
        AddDiscFan(b, segments, 0f);
        return b.ToMesh("Disc");
    }

    /// <summary>
    /// The uvs map x and z from -0.5..0.5 to 0..1, so they rely on the 0.5 radius.
    /// </summary>
    private static void AddDiscFan(MeshBuilder b, int segments, float y)
    {
        var centre = b.AddVertex(new Vector3(0, y, 0), new Vector2(0.5f, 0.5f));
        for (var i = 0; i < segments; i++)
        {
            var (x, z) = Circle(i, segments, 0.5f);
            b.AddVertex(new Vector3(x, y, z), new Vector2(x + 0.5f, z + 0.5f));
        }
        // The modulo closes the fan on the first rim vertex, and naming the next rim point before
        // the current one faces it to +Y.
        for (var i = 0; i < segments; i++)
            b.AddTriangle(centre, centre + 1 + (i + 1) % segments, centre + 1 + i);
    }

    /// <summary>
    /// Angles run from +X towards +Z, which the index orders above depend on.
    /// </summary>
    private static (float X, float Z) Circle(int i, int segments, float radius)
    {
        var a = 2f * MathF.PI * i / segments;
        return (radius * MathF.Cos(a), radius * MathF.Sin(a));
    }

    private static void CheckSegments(int value, int min)
    {
        if (value < min)
            throw new ArgumentOutOfRangeException(nameof(value), $"A round shape needs at least {min} segments, got {value}.");
    }
}
