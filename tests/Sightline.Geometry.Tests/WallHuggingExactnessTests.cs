using Sightline.Geometry.Tests.Oracles;
using Xunit.Abstractions;
using static Sightline.Geometry.Tests.Oracles.Exactness;

namespace Sightline.Geometry.Tests;

/// <summary>
/// The path finder against brute-force shortest paths where its tolerances decide: starts and goals that hug
/// walls, lie exactly at the tolerance off a wall or a corner, and starts inside the grown bands of inner walls
/// and of the outer wall (which step out to the nearest free point first).
/// </summary>
public sealed class WallHuggingExactnessTests(ITestOutputHelper output)
{
    /// <summary>Offsets from a wall into the floor: a rounding step, just inside and exactly at the tolerance, beyond it.</summary>
    private static readonly double[] Hugs = { 1e-6, 3e-6, 9e-6, 1e-5, 1.1e-5, 2e-5, 1e-4, 1e-3 };

    /// <summary>Depths inside a wall that still count as on it.</summary>
    private static readonly double[] Grazes = { 1e-6, 5e-6, 1e-5 };

    private const double EPS = 1e-5;

    /// <summary>
    /// A point <paramref name="offset"/> off a random point of a wall (or, with <paramref name="outer"/>, of the
    /// walking rectangle) along its normal: positive into the floor, negative into the wall.
    /// </summary>
    private static Vec2 BesideWall(WallSet walls, Random rng, double offset, bool outer)
    {
        var s = outer ? walls.Boundary[rng.Next(walls.Boundary.Count)] : walls.Segments[rng.Next(walls.Segments.Count)];
        double dx = s.bx - s.ax, dy = s.by - s.ay, len = Math.Sqrt(dx * dx + dy * dy);
        double t = rng.NextDouble();
        return new Vec2((float)(s.ax + t * dx + dy / len * offset), (float)(s.ay + t * dy - dx / len * offset));
    }

    /// <summary>A point a hair into the floor from a wall: depth (if it rounds into the wall) within the tolerance.</summary>
    private static Vec2? Hugging(LevelFixture fx, Random rng)
    {
        Vec2 p = BesideWall(fx.PathWalls, rng, Hugs[rng.Next(Hugs.Length)], rng.Next(5) == 0);
        return fx.PathWalls.Depth(p.x, p.y) <= EPS ? p : null;
    }

    /// <summary>A point inside the grown band of an inner wall or of the outer wall, within the level.</summary>
    private static Vec2? InBand(LevelFixture fx, Random rng)
    {
        float radius = fx.PathFinder.Radius;
        Vec2 p = BesideWall(fx.PathWalls, rng, -rng.NextDouble() * radius, rng.Next(2) == 0);
        bool inLevel = p.x > 0 && p.y > 0 && p.x < fx.PathFinder.Width && p.y < fx.PathFinder.Height;
        return inLevel && !fx.PathWalls.IsFree(p.x, p.y) ? p : null;
    }

    /// <summary>A goal a hair inside a wall, at most the tolerance deep.</summary>
    private static Vec2? Grazing(LevelFixture fx, Random rng)
    {
        Vec2 p = BesideWall(fx.PathWalls, rng, -Grazes[rng.Next(Grazes.Length)], rng.Next(5) == 0);
        return fx.PathWalls.Depth(p.x, p.y) <= EPS ? p : null;
    }

    /// <summary>A point exactly the point tolerance off a free corner in both directions.</summary>
    private static Vec2? OffCorner(LevelFixture fx, Random rng)
    {
        var corners = fx.PathWalls.Vertices.Where(v => fx.PathWalls.InRect(v.x, v.y, 1e-4) && !fx.PathWalls.InMaterial(v.x, v.y)).ToList();
        if (corners.Count == 0)
            return null;
        var c = corners[rng.Next(corners.Count)];
        var p = new Vec2((float)(c.x + (rng.Next(2) * 2 - 1) * EPS), (float)(c.y + (rng.Next(2) * 2 - 1) * EPS));
        return fx.PathWalls.IsFree(p.x, p.y) ? p : null;
    }

    /// <summary>The pairs of the wall-hugging test, query q of seven kinds in turn.</summary>
    internal static readonly Func<LevelFixture, Random, int, (Vec2 s, Vec2 g)?> Draw = (fx, rng, q) =>
    {
        Vec2 free = LevelFixture.RandomFree(rng, fx.PathWalls);
        Vec2? s, g;
        switch (q % 7)
        {
            case 0: (s, g) = (Hugging(fx, rng), free); break;
            case 1: (s, g) = (free, Hugging(fx, rng)); break;
            case 2: (s, g) = (Hugging(fx, rng), Hugging(fx, rng)); break;
            case 3: (s, g) = (InBand(fx, rng), free); break;
            case 4: (s, g) = (InBand(fx, rng), Hugging(fx, rng)); break;
            case 5: (s, g) = (free, Grazing(fx, rng)); break;
            default: (s, g) = rng.Next(2) == 0 ? (OffCorner(fx, rng), (Vec2?)free) : (free, OffCorner(fx, rng)); break;
        }
        return s is Vec2 a && g is Vec2 b ? (a, b) : null;
    };

    [Theory]
    [MemberData(nameof(Levels), MemberType = typeof(Exactness))]
    public void FindPathIsExactFromAndToPointsAtWalls(string level)
    {
        AssertExactLengths(output, level, 4, Draw);
    }
}
