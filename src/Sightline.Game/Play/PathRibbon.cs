using System.Numerics;
using Sightline.Geometry;

namespace Sightline.Game.Play;

/// <summary>
/// The geometry of the path ribbon: a strip of the given width along a walking path (next way point last,
/// destination first), in coordinates relative to the walker, with corners rounded by vertices every
/// <see cref="SPLIT_CORNER_DISTANCE"/> along the outer edge.
/// </summary>
public static class PathRibbon
{
    public const float SPLIT_CORNER_DISTANCE = 0.01f;

    /// <summary>
    /// Fills vertices and triangles (both cleared first) for path seen from walker position c; answers the
    /// destination relative to c. An empty path gives no geometry.
    /// </summary>
    public static Vector2 Build(IReadOnlyList<Vec2> path, Vec2 c, float width, List<Vector3> vertices, List<int> triangles)
    {
        vertices.Clear();
        triangles.Clear();
        var n = path.Count;
        if (n == 0)
            return Vector2.Zero;
        // Standing on the next way point (or on repeated ones), the ribbon starts along the first real segment.
        var first = Direction(c, path[n - 1]);
        for (var k = n - 1; first == Vector2.Zero && k >= 1; k--)
            first = Direction(path[k], path[k - 1]);
        if (first == Vector2.Zero)
            first = Vector2.UnitX;
        var m = Normal(first);
        AddPair(vertices, Vector2.Zero, m, width);
        var angle = MathF.Atan2(m.Y, m.X);
        var segments = 1;
        for (var k = n - 1; k >= 1; k--)
        {
            var u = Direction(path[k], path[k - 1]);
            if (u == Vector2.Zero)
                continue; // a repeated way point bends nothing
            var m2 = Normal(u);
            var angle2 = MathF.Atan2(m2.Y, m2.X);
            var delta = ShortestAngle(angle, angle2);
            var steps = (int)MathF.Ceiling(width * MathF.Abs(delta) * 0.5f / SPLIT_CORNER_DISTANCE - 1e-4f);
            var corner = Relative(path[k], c);
            for (var i = 1; i <= steps; i++)
            {
                var a = angle + delta * i / steps;
                m = new Vector2(MathF.Cos(a), MathF.Sin(a));
                AddPair(vertices, corner, m, width);
            }
            segments += steps;
            angle = angle2;
            if (steps == 0)
                m = m2;
        }
        var end = Relative(path[0], c);
        AddPair(vertices, end, m, width);
        for (var i = 0; i < segments; i++)
        {
            triangles.Add(2 * i);
            triangles.Add(2 * i + 1);
            triangles.Add(2 * i + 2);
            triangles.Add(2 * i + 1);
            triangles.Add(2 * i + 3);
            triangles.Add(2 * i + 2);
        }
        return end;
    }

    private static Vector2 Relative(Vec2 p, Vec2 c) => new(p.x - c.x, p.y - c.y);

    // Unit vector from b to a (zero when they coincide).
    private static Vector2 Direction(Vec2 a, Vec2 b)
    {
        var d = new Vector2(a.x - b.x, a.y - b.y);
        var length = d.Length();
        return length < 1e-6f ? Vector2.Zero : d / length;
    }

    private static Vector2 Normal(Vector2 u) => new(u.Y, -u.X);

    private static float ShortestAngle(float from, float to)
    {
        var d = (to - from) % (2f * MathF.PI);
        if (d > MathF.PI)
            d -= 2f * MathF.PI;
        else if (d < -MathF.PI)
            d += 2f * MathF.PI;
        return d;
    }

    private static void AddPair(List<Vector3> vertices, Vector2 q, Vector2 m, float width)
    {
        var half = m * (width / 2f);
        vertices.Add(new Vector3(q.X - half.X, 0f, q.Y - half.Y));
        vertices.Add(new Vector3(q.X + half.X, 0f, q.Y + half.Y));
    }
}
