using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Play;

/// <summary>
/// The sides of one wall polygon (ground-plane points, the wall on the left of each edge), raised to wall height;
/// a prop (a desk, a crate) is a lower one with a top of its own (its polygon is convex: one cell's square).
/// </summary>
public sealed class WallMesh : Behaviour
{
    public Vector2[] points = Array.Empty<Vector2>();
    public Color color = new(0.36f, 0.38f, 0.44f);
    public string texture = "Textures/wall";
    public float height = LevelFloor.WALL_HEIGHT;
    public bool top;

    protected override void Awake()
    {
        base.Awake();
        if (points.Length < 3)
            return;
        var builder = new MeshBuilder();
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Length];
            var length = Vector2.Distance(p, q);
            var a = builder.AddVertex(new Vector3(p.X, 0f, p.Y), new Vector2(0f, 0f));
            var b = builder.AddVertex(new Vector3(q.X, 0f, q.Y), new Vector2(length, 0f));
            var c = builder.AddVertex(new Vector3(q.X, height, q.Y), new Vector2(length, height));
            var d = builder.AddVertex(new Vector3(p.X, height, p.Y), new Vector2(0f, height));
            builder.AddQuad(a, b, c, d);
        }
        if (top)
        {
            // A fan over the convex outline, the texture laid flat on it.
            var first = builder.VertexCount;
            foreach (var p in points)
                builder.AddVertex(new Vector3(p.X, height, p.Y), new Vector2(p.X, p.Y));
            for (var i = 1; i + 1 < points.Length; i++)
                builder.AddTriangle(first, first + i + 1, first + i);
        }
        var mesh = new Mesh("Wall");
        builder.WriteTo(mesh);
        GameObject.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = GameObject.AddComponent<MeshRenderer>();
        renderer.color = color;
        renderer.texture = texture;
    }
}
