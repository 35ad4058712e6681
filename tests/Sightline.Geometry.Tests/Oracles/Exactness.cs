using Sightline.Geometry.Navigation;
using Xunit.Abstractions;

namespace Sightline.Geometry.Tests.Oracles;

/// <summary>
/// What the exactness tests share: the levels they run on (generated rooms and whatever levels ship), replayable
/// seeds, and the check of a path against the brute-force shortest path.
/// </summary>
public static class Exactness
{
    /// <summary>Queries per level and test.</summary>
    public const int PAIRS = 10_000;

    public static IEnumerable<object[]> Levels()
    {
        yield return new object[] { "room:1:ring" };
        yield return new object[] { "room:2" };
        yield return new object[] { "room:3" };
        yield return new object[] { "room:4:ring" };
        foreach (object[] level in ShippedLevels())
            yield return level;
    }

    public static IEnumerable<object[]> ShippedLevels() =>
        LevelFixture.ShippedLevelFiles().Select(f => new object[] { "file:" + Path.GetFileName(f) });

    /// <summary>
    /// The same pairs on every run, so a failure can be replayed. Setting EXACTNESS_SEED runs other pairs (a
    /// soak: loop over seeds to hunt for the rare ones).
    /// </summary>
    public static int Seed(string level, int test)
    {
        int seed = int.TryParse(Environment.GetEnvironmentVariable("EXACTNESS_SEED"), out int soak) ? soak : 17;
        foreach (char c in level)
            seed = seed * 31 + c;
        return (seed * 7 + test) & 0x7FFFFFFF;
    }

    public static LevelFixture Load(string id)
    {
        string[] parts = id.Split(':');
        return parts[0] == "room"
            ? LevelFixture.Generated(int.Parse(parts[1]), parts.Length > 2)
            : LevelFixture.FromFile(Path.Combine(LevelFixture.RepoRoot(), "assets", "Levels", parts[1]));
    }

    public static double PathLength(Vec2 start, List<Vec2> path)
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
    /// Finds the path from s to g and notes a failure unless its length is the oracle's (none for none) and it
    /// ends at the goal itself.
    /// </summary>
    public static void CheckLength(PathFinder pf, PathFinderData data, ShortestPathOracle oracle, List<Vec2> path, Vec2 s, Vec2 g, List<string> failures)
    {
        pf.FindPath(path, s, g, data);
        double length = path.Count == 0 ? double.PositiveInfinity : PathLength(s, path);
        double expected = Expected(oracle, s, g, length);
        // With no way, a start inside a wall still gets its step out to the nearest free point.
        bool stepOutOnly = path.Count == 1 && path[0] != g && oracle.IsNearestFree(s, path[0]);
        if (double.IsPositiveInfinity(expected) ? path.Count != 0 && !stepOutOnly : Math.Abs(length - expected) > 1e-4 || path[0] != g)
            failures.Add($"{s} -> {g}: expected {expected}, found {length} ({string.Join(" ", path)})");
    }

    /// <summary>
    /// The oracle's length from s to g, looked for first among paths no longer than the one found (which is
    /// quick), and only when there is none among those, everywhere.
    /// </summary>
    public static double Expected(ShortestPathOracle oracle, Vec2 s, Vec2 g, double found)
    {
        double within = double.IsPositiveInfinity(found) ? double.PositiveInfinity : oracle.ShortestLengthWithin(s, g, found + 1e-3);
        return double.IsPositiveInfinity(within) ? oracle.ShortestLength(s, g) : within;
    }

    /// <summary>
    /// Runs <see cref="PAIRS"/> queries with one data, as a character keeps it, on pairs drawn by
    /// <paramref name="draw"/> (null skips a draw), and fails with the first ten lengths that are not the oracle's.
    /// </summary>
    public static void AssertExactLengths(ITestOutputHelper output, string level, int test, Func<LevelFixture, Random, int, (Vec2 s, Vec2 g)?> draw)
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
}
