using Sightline.Geometry.Navigation;
using Sightline.Geometry.Tests.Oracles;
using Sightline.Geometry.Visibility;
using Xunit.Abstractions;

namespace Sightline.Geometry.Tests;

/// <summary>
/// The path finder against brute-force shortest paths and the visibility checker against brute-force ray
/// casting, on generated rooms and every shipped level.
/// </summary>
public sealed class ExactnessTests
{
    private const int PAIRS = 10_000;
    private readonly ITestOutputHelper output;

    public ExactnessTests(ITestOutputHelper output) => this.output = output;

    public static IEnumerable<object[]> Levels()
    {
        yield return new object[] { "room:1:ring" };
        yield return new object[] { "room:2" };
        yield return new object[] { "room:3" };
        yield return new object[] { "room:4:ring" };
        foreach (string file in LevelFixture.ShippedLevelFiles())
            yield return new object[] { "file:" + Path.GetFileName(file) };
    }

    /// <summary>
    /// The same pairs on every run, so a failure can be replayed. Setting EXACTNESS_SEED runs other pairs (a
    /// soak: loop over seeds to hunt for the rare ones).
    /// </summary>
    private static int Seed(string level, int test)
    {
        int seed = int.TryParse(Environment.GetEnvironmentVariable("EXACTNESS_SEED"), out int soak) ? soak : 17;
        foreach (char c in level)
            seed = seed * 31 + c;
        return (seed * 7 + test) & 0x7FFFFFFF;
    }

    private static LevelFixture Load(string id)
    {
        string[] parts = id.Split(':');
        return parts[0] == "room"
            ? LevelFixture.Generated(int.Parse(parts[1]), parts.Length > 2)
            : LevelFixture.FromFile(Path.Combine(LevelFixture.RepoRoot(), "assets", "Levels", parts[1]));
    }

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

    private static double PathLength(Vec2 start, List<Vec2> path)
    {
        double length = 0;
        Vec2 at = start;
        for (int i = path.Count - 1; i >= 0; i--)
        {
            length += Math.Sqrt((double)(path[i].x - at.x) * (path[i].x - at.x) + (double)(path[i].y - at.y) * (path[i].y - at.y));
            at = path[i];
        }
        return length;
    }

    /// <summary>
    /// How near a leg may pass a wall corner on the wrong side: the path finder compares directions in float
    /// degrees with a tolerance of 1e-5 plus a rounding step or two, so a goal that lies behind a corner by less
    /// than that is seen past it. About 6e-5 degrees over the leg's length.
    /// </summary>
    private static double LegTouch(Vec2 a, Vec2 b) => 2e-6 + 1e-6 * Vec2.Distance(a, b);

    /// <summary>Finds the path from s to g and notes a failure unless its length is the oracle's (none for none).</summary>
    private static void CheckLength(PathFinder pf, PathFinderData data, ShortestPathOracle oracle, List<Vec2> path, Vec2 s, Vec2 g, List<string> failures)
    {
        pf.FindPath(path, s, g, data);
        double expected = oracle.ShortestLength(s, g);
        double length = path.Count == 0 ? double.PositiveInfinity : PathLength(s, path);
        if (double.IsPositiveInfinity(expected) ? path.Count != 0 : Math.Abs(length - expected) > 1e-4)
            failures.Add($"{s} -> {g}: expected {expected}, found {length}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void FindPathIsTheExactShortestPath(string level)
    {
        LevelFixture fx = Load(level);
        var oracle = new ShortestPathOracle(fx.PathWalls);
        PathFinder pf = fx.PathFinder;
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
            double expected = oracle.ShortestLength(s, g);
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
    public void PairsAtTheEdgeOfTheTolerancesAreExact(string level, float sx, float sy, float gx, float gy)
    {
        LevelFixture fx = Load(level);
        var oracle = new ShortestPathOracle(fx.PathWalls);
        var failures = new List<string>();
        CheckLength(fx.PathFinder, Fixtures.DataFor(fx.PathFinder), oracle, new List<Vec2>(), new Vec2(sx, sy), new Vec2(gx, gy), failures);
        Assert.Empty(failures);
    }

    public static IEnumerable<object[]> ShippedLevels() =>
        LevelFixture.ShippedLevelFiles().Select(f => new object[] { "file:" + Path.GetFileName(f) });

    /// <summary>
    /// Runs <see cref="PAIRS"/> queries with one data, as a character keeps it, on pairs drawn by
    /// <paramref name="draw"/> (null skips a draw), and fails with the first ten lengths that are not the oracle's.
    /// </summary>
    private void AssertExactLengths(string level, int test, Func<LevelFixture, Random, int, (Vec2 s, Vec2 g)?> draw)
    {
        LevelFixture fx = Load(level);
        var oracle = new ShortestPathOracle(fx.PathWalls);
        PathFinder pf = fx.PathFinder;
        var data = new PathFinderData(pf.GetPoints(), pf.GetSourceIndex(), pf.GetTargetIndex());
        var rng = new Random(Seed(level, test));
        var path = new List<Vec2>();
        var failures = new List<string>();
        for (int q = 0; q < PAIRS && failures.Count < 10; q++)
        {
            if (draw(fx, rng, q) is var (s, g))
                CheckLength(pf, data, oracle, path, s, g, failures);
        }
        foreach (string f in failures)
            output.WriteLine(f);
        Assert.Empty(failures);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void FindPathIsExactBetweenSnappedTaps(string level)
    {
        // Snapped taps lie exactly on the grown walls' lines and corners, where the wall tree is at its edge.
        static Vec2 Tap(LevelFixture fx, Random rng)
        {
            while (true)
            {
                // Extra walls may cover part of a free cell; a tap inside one is a start-inside-a-wall case.
                if (fx.RandomSnappedTap(rng) is Vec2 p && !fx.PathWalls.InMaterial(p.x, p.y))
                    return p;
            }
        }
        AssertExactLengths(level, 2, (fx, rng, _) => (Tap(fx, rng), Tap(fx, rng)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void FindPathIsExactFromAndToPointsAtCorners(string level)
    {
        // A walker that has just reached a corner stands on it, or a rounding step or two beside it.
        List<Vec2>? corners = null;
        AssertExactLengths(level, 3, (fx, rng, q) =>
        {
            PathFinder pf = fx.PathFinder;
            corners ??= Enumerable.Range(0, pf.GetPoints().Count - 2).Where(pf.IsGraphNode).Select(i => pf.GetPoints()[i]).ToList();
            Vec2 c = corners[rng.Next(corners.Count)];
            float jitter = (q % 3) switch { 0 => 0f, 1 => 1e-6f, _ => 4e-6f };
            var atCorner = new Vec2(c.x + (float)(rng.NextDouble() * 2 - 1) * jitter, c.y + (float)(rng.NextDouble() * 2 - 1) * jitter);
            Vec2 other = LevelFixture.RandomFree(rng, fx.PathWalls);
            if (fx.PathWalls.InMaterial(atCorner.x, atCorner.y))
                return null; // a step inside the wall is the start-inside-a-wall case
            return q % 2 == 0 ? (atCorner, other) : (other, atCorner);
        });
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void GetVisibilityMatchesRayCasting(string level)
    {
        LevelFixture fx = Load(level);
        var rng = new Random(Seed(level, 1));
        var arcs = new List<VisibleArc>();
        var failures = new List<string>();
        for (int q = 0; q < 400 && failures.Count < 10; q++)
        {
            Vec2 p = LevelFixture.RandomFree(rng, fx.SightWalls);
            fx.Checker.GetVisibility(p, arcs);
            for (int i = 1; i < arcs.Count; i++)
                Assert.True(arcs[i - 1].angleRange.x <= arcs[i].angleRange.x, "arcs are sorted by start angle");
            for (int k = 0; k < 720; k++)
            {
                double deg = (k + 0.37) * 0.5;
                float fdeg = (float)deg;
                int found = arcs.FindIndex(a => fdeg >= a.angleRange.x && fdeg <= a.angleRange.y);
                if (found < 0)
                {
                    failures.Add($"{p}: no arc at {deg}");
                    break;
                }
                VisibleArc arc = arcs[found];
                if (deg - arc.angleRange.x < 0.01 || arc.angleRange.y - deg < 0.01)
                    continue; // at an arc's end the wall in view changes
                double rad = deg * Math.PI / 180;
                double expected = fx.SightWalls.CastRay(p.x, p.y, rad);
                double actual = RayToLine(p, rad, arc.leftPoint, arc.rightPoint);
                if (Math.Abs(actual - expected) > 1e-3 * Math.Max(1, expected))
                    failures.Add($"{p} at {deg}: cast {expected}, arc {arc} gives {actual}");
            }
        }
        foreach (string f in failures)
            output.WriteLine(f);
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

    private static double RayToLine(Vec2 p, double angle, Vec2 a, Vec2 b)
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
