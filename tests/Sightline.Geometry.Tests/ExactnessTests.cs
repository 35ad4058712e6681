using Sightline.Geometry.Navigation;
using Sightline.Geometry.Tests.Oracles;
using Sightline.Geometry.Visibility;
using Xunit.Abstractions;
using static Sightline.Geometry.Tests.Oracles.Exactness;

namespace Sightline.Geometry.Tests;

/// <summary>
/// The path finder against brute-force shortest paths and the visibility checker against brute-force ray
/// casting, on generated rooms and every shipped level.
/// </summary>
public sealed class ExactnessTests(ITestOutputHelper output)
{
    private static Vec2 Creep(Random rng, WallSet walls, Vec2 from)
    {
        for (int i = 0; i < 50; i++)
        {
            var p = new Vec2(from.x + (float)(rng.NextDouble() - 0.5) * 0.6f, from.y + (float)(rng.NextDouble() - 0.5) * 0.6f);
            if (walls.InRect(p.x, p.y, 1e-3) && !walls.InMaterial(p.x, p.y) && walls.DistanceToWalls(p.x, p.y) > 1e-3)
                return p;
        }
        return LevelFixture.RandomFree(rng, walls);
    }

    /// <summary>
    /// How near a leg may pass a wall corner on the wrong side: the path finder compares directions in float
    /// degrees with a tolerance of 1e-5 plus a rounding step or two, so a goal that lies behind a corner by less
    /// than that is seen past it. About 6e-5 degrees over the leg's length.
    /// </summary>
    private static double LegTouch(Vec2 a, Vec2 b) => 2e-6 + 1e-6 * Vec2.Distance(a, b);

    [Theory]
    [MemberData(nameof(Levels), MemberType = typeof(Exactness))]
    public void FindPathIsTheExactShortestPath(string level) => AssertShortestPaths(level, searchOnly: false);

    /// <summary>The same by the graph search alone, as queries are answered before the level's tables are worked out.</summary>
    [Theory]
    [MemberData(nameof(Levels), MemberType = typeof(Exactness))]
    public void TheSearchAloneFindsTheExactShortestPath(string level) => AssertShortestPaths(level, searchOnly: true);

    private void AssertShortestPaths(string level, bool searchOnly)
    {
        LevelFixture fx = Load(level);
        var oracle = new ShortestPathOracle(fx.PathWalls);
        PathFinder pf = fx.PathFinder;
        pf.SearchOnly = searchOnly;
        // One data for all queries, as a character keeps it: the adaptive heuristic must never cost exactness.
        var data = new PathFinderData(pf.GetPoints(), pf.GetSourceIndex(), pf.GetTargetIndex());
        var rng = new Random(Seed(level, 1));
        var path = new List<Vec2>();
        var failures = new List<string>();
        Vec2 g = LevelFixture.RandomFree(rng, fx.PathWalls);
        for (int q = 0; q < PAIRS && failures.Count < 10; q++)
        {
            Vec2 s = LevelFixture.RandomFree(rng, fx.PathWalls);
            // Half the queries jump anywhere, half chase a goal that creeps along (where learned heuristics pay).
            g = (q / 50) % 2 == 0 ? LevelFixture.RandomFree(rng, fx.PathWalls) : Creep(rng, fx.PathWalls, g);
            pf.FindPath(path, s, g, data);
            double expected = Expected(oracle, s, g, path.Count == 0 ? double.PositiveInfinity : PathLength(s, path));
            if (double.IsPositiveInfinity(expected) != (path.Count == 0))
            {
                failures.Add($"{s} -> {g}: expected {expected}, found {path.Count} points");
                continue;
            }
            if (path.Count == 0)
                continue;
            double length = PathLength(s, path);
            if (Math.Abs(length - expected) > 1e-4 || path[0] != g)
            {
                failures.Add($"{s} -> {g}: expected {expected}, found {length}");
                continue;
            }
            Vec2 at = s;
            for (int i = path.Count - 1; i >= 0; i--)
            {
                if (!fx.PathWalls.IsClear(at.x, at.y, path[i].x, path[i].y, LegTouch(at, path[i])))
                    failures.Add($"{s} -> {g}: leg {at} -> {path[i]} runs through a wall");
                at = path[i];
            }
        }
        foreach (string f in failures)
            output.WriteLine(f);
        Assert.Empty(failures);
    }

    [Theory]
    // A start 2e-5 off the line of a short wall, 8 m away: the wall tree hides the wall's far corner within its
    // angle tolerance, while its near corner fails the tangent test by a sliver.
    [InlineData("room:3", 5.4639688f, 13.086639f, 18.72886f, 5.2122197f)]
    // A goal 2e-6 in front of a long wall, seen across open floor.
    [InlineData("file:level_05.bytes", 6.3620014f, 4.757629f, 9.525966f, 5.699998f)]
    // A start in a wall's band: from where it steps out to, the line to the goal clips the corner (15.3, 3.7).
    [InlineData("file:level_12.bytes", 14.25f, 2.165f, 15.889f, 4.639f)]
    public void PairsAtTheEdgeOfTheTolerancesAreExact(string level, float sx, float sy, float gx, float gy)
    {
        LevelFixture fx = Load(level);
        var oracle = new ShortestPathOracle(fx.PathWalls);
        var failures = new List<string>();
        CheckLength(fx.PathFinder, Fixtures.DataFor(fx.PathFinder), oracle, new List<Vec2>(), new Vec2(sx, sy), new Vec2(gx, gy), failures);
        Assert.Empty(failures);
    }

    [Fact]
    public void AGoalMovedAlongTheOuterWallPastAnInnerWallsEndForgetsWhatItLearnt()
    {
        // Both goals lie a hair off the outer wall's line x = 10.7, on either side of an inner wall that meets it;
        // the wall tree, sharp only to its angle tolerance, saw the second from the first. Kept, the values the
        // first search learnt sent the second the long way round (8.03 for 4.47).
        LevelFixture fx = Load("file:level_12.bytes");
        var oracle = new ShortestPathOracle(fx.PathWalls);
        PathFinderData data = Fixtures.DataFor(fx.PathFinder);
        var path = new List<Vec2>();
        var failures = new List<string>();
        CheckLength(fx.PathFinder, data, oracle, path, new Vec2(6.6998997f, 10.418262f), new Vec2(10.699999f, 12.255079f), failures);
        CheckLength(fx.PathFinder, data, oracle, path, new Vec2(6.8193984f, 7.723607f), new Vec2(10.699991f, 8.57397f), failures);
        Assert.Empty(failures);
    }

    [Fact]
    public void AViewerAHairOffAWallsLineStillSeesAroundIt()
    {
        // 2.6e-6 below the line of the block's bottom face: within the tolerance of the line, but not on it.
        var walls = new List<Vec2>[] { RoomGenerator.Box(5, 4, 7, 6) };
        var checker = Fixtures.Checker(12, 10, walls);
        var sight = new WallSet(walls, 0, 0, 12, 10);
        var arcs = new List<VisibleArc>();
        for (float x = 0.5f; x < 5f; x += 0.25f)
        {
            var p = new Vec2(x, 3.9999974f);
            checker.GetVisibility(p, arcs);
            Assert.NotEmpty(arcs);
            Assert.Equal(sight.CastRay(p.x, p.y, Math.PI / 2), RayToLine(p, Math.PI / 2, arcs.First(a => a.angleRange.x <= 90 && a.angleRange.y >= 90).leftPoint,
                arcs.First(a => a.angleRange.x <= 90 && a.angleRange.y >= 90).rightPoint), 3);
        }
    }

    [Fact]
    public void ALegThatGrazesAFloatCornerInARowCountsAsClear()
    {
        // The corners (3.7, 6.7), (6.7, 4.7) and (7.3, 4.3) lie on one line; as floats the middle one lands about
        // 5e-7 beyond it. A leg between the outer two grazes the block's corner; one a thousandth higher cuts
        // across it.
        var walls = new WallSet(new[] { RoomGenerator.Box(6.7f, 4.7f, 13.3f, 7.3f) }, 0.3, 0.3, 19.7, 11.7);
        Assert.True(walls.IsClear(3.7f, 6.7f, 7.3f, 4.3f));
        Assert.True(walls.IsClear(7.3f, 4.3f, 3.7f, 6.7f));
        Assert.False(walls.IsClear(3.7f, 6.7f + 1e-3f, 7.3f, 4.3f + 1e-3f));
    }

    internal static double RayToLine(Vec2 p, double angle, Vec2 a, Vec2 b)
    {
        double rx = Math.Cos(angle), ry = Math.Sin(angle);
        double sx = b.x - a.x, sy = b.y - a.y;
        double den = rx * sy - ry * sx;
        if (Math.Abs(den) < 1e-12)
            return Math.Min(Math.Sqrt((a.x - p.x) * (a.x - p.x) + (a.y - p.y) * (a.y - p.y)),
                Math.Sqrt((b.x - p.x) * (b.x - p.x) + (b.y - p.y) * (b.y - p.y)));
        double wx = a.x - p.x, wy = a.y - p.y;
        return (wx * sy - wy * sx) / den;
    }
}
