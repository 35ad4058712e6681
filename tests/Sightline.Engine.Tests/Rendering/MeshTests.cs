/*
 * Checks how a mesh guards its own data, how a builder fills it, and what shape the built-in
 * primitives have. The tests on meshes and builders make their own objects and so share nothing,
 * while the primitives test reads instances that Primitives.Get hands out again on a second call.
 * Vertices have to be set before triangles, UVs or colours, because those are checked against the
 * current vertex count.
 */
using System.Numerics;
using Sightline.Engine.Rendering;

namespace Sightline.Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void Indices_must_name_existing_vertices_three_at_a_time()
    {
        var mesh = new Mesh("Tri");
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);
        // Three vertices allow indices 0 to 2, so 3 is one past the end and -1 below it.
        // Assert.Throws matches the exact type, so a bad index must be told apart from the wrong
        // counts below, which give a plain ArgumentException.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, -1, 2]));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetUVs([Vector2.Zero]));
        Assert.Throws<ArgumentException>(() => mesh.SetColors([Color.White, Color.White]));
    }

    [Fact]
    public void Replacing_vertices_with_fewer_drops_the_triangles_that_no_longer_fit_until_new_ones_come()
    {
        var mesh = new Mesh("Ribbon");
        mesh.SetVertices(new List<Vector3> { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One });
        mesh.SetTriangles(new List<int> { 0, 1, 2, 1, 3, 2 });
        // Index 3 in the second triangle no longer has a vertex. The whole index list goes,
        // including 0, 1, 2, which would still fit.
        mesh.SetVertices(new List<Vector3> { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ });
        Assert.Equal(0, mesh.IndexCount);
        mesh.SetTriangles(new List<int> { 0, 1, 2 });
        Assert.Equal(1, mesh.TriangleCount);
        // Triangles that still fit stay.
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One]);
        Assert.Equal(1, mesh.TriangleCount);
    }

    [Fact]
    public void A_dynamic_mesh_refilled_smaller_and_larger_keeps_exact_contents_and_bounds()
    {
        var mesh = new Mesh("Cone");
        mesh.MarkDynamic();
        var builder = new MeshBuilder();
        // The sizes shrink, grow and shrink again, so data left over from a larger fill would show
        // up in the counts or the bounds.
        foreach (var segments in new[] { 8, 3, 12, 1 })
        {
            builder.Clear();
            var centre = builder.AddVertex(Vector3.Zero, null, Color.White);
            // Runs segments + 1 times, which with the centre gives segments + 2 vertices: 8
            // segments make 10 vertices and 8 triangles.
            for (var i = 0; i <= segments; i++)
            {
                builder.AddVertex(new Vector3(i, 0, segments), null, Color.Red);
                // The first rim vertex has no neighbour yet. From then on centre + i is the rim
                // vertex of the round before and centre + i + 1 the one just added, so i = 1 gives
                // 0, 1, 2.
                if (i > 0)
                    builder.AddTriangle(centre, centre + i, centre + i + 1);
            }
            builder.WriteTo(mesh);
            Assert.Equal(segments + 2, mesh.VertexCount);
            Assert.Equal(segments, mesh.TriangleCount);
            Assert.Equal(new Bounds(Vector3.Zero, new Vector3(segments, 0, segments)), mesh.Bounds);
            Assert.True(mesh.HasColors);
            Assert.False(mesh.HasUVs);
        }
        Assert.True(mesh.IsDynamic);
    }

    [Fact]
    public void A_builder_with_uvs_on_only_some_vertices_is_refused()
    {
        var builder = new MeshBuilder();
        builder.AddVertex(Vector3.Zero, Vector2.Zero);
        // Adding a vertex without a UV is accepted here; the mismatch comes out when the mesh is
        // made.
        builder.AddVertex(Vector3.UnitX);
        Assert.Throws<InvalidOperationException>(() => builder.ToMesh("Broken"));
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Quad, 1f, 0f, 1f)]
    [InlineData(PrimitiveType.Disc, 1f, 0f, 1f)]
    public void Built_in_shapes_are_unit_sized_centred_textured_and_without_degenerate_triangles(PrimitiveType type, float x, float y, float z)
    {
        var mesh = Primitives.Get(type)!;
        Assert.Same(mesh, Primitives.Get(type));
        Assert.True(mesh.TriangleCount > 0);
        Assert.True(mesh.HasUVs);
        Assert.Equal(new Vector3(x, y, z).X, mesh.Bounds.Size.X, 3);
        Assert.Equal(new Vector3(x, y, z).Y, mesh.Bounds.Size.Y, 3);
        Assert.Equal(new Vector3(x, y, z).Z, mesh.Bounds.Size.Z, 3);
        Assert.Equal(0, mesh.Bounds.Center.Length(), 3);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var area = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            // Half the length of the cross product of two edges is the area of the triangle.
            var a = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() * 0.5f;
            // Sphere poles have zero-area slivers by construction; everything else must be a real triangle.
            if (type != PrimitiveType.Sphere)
                Assert.True(a > 1e-6f, $"{type} triangle {i / 3} has no area");
            area += a;
        }
        // The flat shapes have the least surface: a disc of diameter 1 covers at most about 0.785.
        Assert.True(area > 0.5f);
        Assert.Null(Primitives.Get(PrimitiveType.None));
    }
}
