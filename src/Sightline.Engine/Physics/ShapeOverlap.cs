using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using SimTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Sightline.Engine.Physics;

/// <summary>
/// Whether two convex shapes (circles and polygons) overlap, with the physics library's own skin and tolerance:
/// the cores come closer than their radii plus ten epsilons. The library's own test builds two vertex arrays per
/// call; this one works on the stack, so triggers and overlap queries allocate nothing.
/// </summary>
internal static class ShapeOverlap
{
    private const float Tolerance = 10f * Settings.Epsilon;

    public static bool Test(Shape a, SimTransform xfA, Shape b, SimTransform xfB)
    {
        // PERF: at most eight vertices a polygon; both cores are placed in world space on the stack.
        Span<AVec2> va = stackalloc AVec2[Settings.MaxPolygonVertices];
        Span<AVec2> vb = stackalloc AVec2[Settings.MaxPolygonVertices];
        var na = Core(a, xfA, va, out var ra);
        var nb = Core(b, xfB, vb, out var rb);
        if (na == 0 || nb == 0)
            return false;
        var reach = ra + rb + Tolerance;
        return DistanceSquared(va[..na], vb[..nb]) < reach * reach;
    }

    private static int Core(Shape shape, SimTransform xf, Span<AVec2> into, out float radius)
    {
        radius = shape.Radius;
        switch (shape)
        {
            case CircleShape circle:
                into[0] = SimTransform.Multiply(circle.Position, ref xf);
                return 1;
            case PolygonShape polygon:
                var vertices = polygon.Vertices;
                var n = Math.Min(vertices.Count, into.Length);
                for (var i = 0; i < n; i++)
                    into[i] = SimTransform.Multiply(vertices[i], ref xf);
                return n;
            default:
                return 0;
        }
    }

    // Squared distance between two convex point sets taken as filled polygons (one point is a point, two a segment):
    // zero when they overlap.
    private static float DistanceSquared(ReadOnlySpan<AVec2> a, ReadOnlySpan<AVec2> b)
    {
        if (a.Length >= 3 && Inside(b[0], a) || b.Length >= 3 && Inside(a[0], b))
            return 0f;
        var best = float.MaxValue;
        for (var i = 0; i < a.Length; i++)
        {
            var a0 = a[i];
            var a1 = a[(i + 1) % a.Length];
            for (var j = 0; j < b.Length; j++)
            {
                var b0 = b[j];
                var b1 = b[(j + 1) % b.Length];
                if (a.Length > 1 && b.Length > 1 && Cross(a0, a1, b0, b1))
                    return 0f;
                best = MathF.Min(best, PointSegment(a0, b0, b1));
                best = MathF.Min(best, PointSegment(b0, a0, a1));
            }
        }
        return best;
    }

    // Counter-clockwise convex polygon, as the library keeps them.
    private static bool Inside(AVec2 p, ReadOnlySpan<AVec2> polygon)
    {
        for (var i = 0; i < polygon.Length; i++)
        {
            var e0 = polygon[i];
            var e1 = polygon[(i + 1) % polygon.Length];
            if ((e1.X - e0.X) * (p.Y - e0.Y) - (e1.Y - e0.Y) * (p.X - e0.X) < 0f)
                return false;
        }
        return true;
    }

    private static bool Cross(AVec2 p0, AVec2 p1, AVec2 q0, AVec2 q1)
    {
        var d1 = Side(q0, q1, p0);
        var d2 = Side(q0, q1, p1);
        var d3 = Side(p0, p1, q0);
        var d4 = Side(p0, p1, q1);
        return (d1 > 0f && d2 < 0f || d1 < 0f && d2 > 0f) && (d3 > 0f && d4 < 0f || d3 < 0f && d4 > 0f);
    }

    private static float Side(AVec2 a, AVec2 b, AVec2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static float PointSegment(AVec2 p, AVec2 s0, AVec2 s1)
    {
        var d = s1 - s0;
        var lengthSquared = d.X * d.X + d.Y * d.Y;
        var t = lengthSquared > 0f ? Math.Clamp(((p.X - s0.X) * d.X + (p.Y - s0.Y) * d.Y) / lengthSquared, 0f, 1f) : 0f;
        var dx = s0.X + t * d.X - p.X;
        var dy = s0.Y + t * d.Y - p.Y;
        return dx * dx + dy * dy;
    }
}
