/*
 * Builds one upright quad per polygon edge in Awake and puts the mesh and its renderer on this
 * same object. The points, colour and texture are read only then, so they must be set before Awake
 * runs.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Play;

/// <summary>The sides of one wall polygon (ground-plane points, the wall on the left of each edge), raised to wall height.</summary>
public sealed class WallMesh : Behaviour
{
    public Vector2[] points = Array.Empty<Vector2>();
    public Color color = new(0.36f, 0.38f, 0.44f);
    public string texture = "Textures/wall";

    protected override void Awake()
    {
        base.Awake();
        // Fewer than three points enclose no area; the object then gets no mesh or renderer.
        if (points.Length < 3)
            return;
        var builder = new MeshBuilder();
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            // The modulo joins the last point back to the first, closing the outline.
            var q = points[(i + 1) % points.Length];
            // Using the edge length as the horizontal texture coordinate keeps the scale even: a
            // 3-unit edge runs from 0 to 3.
            var length = Vector2.Distance(p, q);
            var a = builder.AddVertex(new Vector3(p.X, 0f, p.Y), new Vector2(0f, 0f));
            var b = builder.AddVertex(new Vector3(q.X, 0f, q.Y), new Vector2(length, 0f));
            var c = builder.AddVertex(new Vector3(q.X, LevelFloor.WALL_HEIGHT, q.Y), new Vector2(length, 1f));
            var d = builder.AddVertex(new Vector3(p.X, LevelFloor.WALL_HEIGHT, p.Y), new Vector2(0f, 1f));
            builder.AddQuad(a, b, c, d);
        }
        var mesh = new Mesh("Wall");
        builder.WriteTo(mesh);
        GameObject.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = GameObject.AddComponent<MeshRenderer>();
        renderer.color = color;
        renderer.texture = texture;
    }
}
