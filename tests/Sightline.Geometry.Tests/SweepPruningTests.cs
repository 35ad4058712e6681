using Sightline.Geometry.Bsp;
using Sightline.Geometry.Tests.Oracles;
using Xunit.Abstractions;

namespace Sightline.Geometry.Tests;

/// <summary>
/// The wall tree passes over pieces, and whole subtrees, that lie behind nearer walls without working out their
/// exact directions. That must never change an answer: both lists come out the same, float for float and in the
/// same order, as from a sweep that adds every piece it meets.
/// </summary>
public sealed class SweepPruningTests
{
    private readonly ITestOutputHelper output;

    public SweepPruningTests(ITestOutputHelper output) => this.output = output;

    public static IEnumerable<object[]> Levels()
    {
        yield return new object[] { "room:1:ring" };
        yield return new object[] { "room:2" };
        yield return new object[] { "room:4:ring" };
        foreach (string file in LevelFixture.ShippedLevelFiles())
            yield return new object[] { "file:" + Path.GetFileName(file) };
    }

    private static LevelFixture Load(string id)
    {
        string[] parts = id.Split(':');
        return parts[0] == "room"
            ? LevelFixture.Generated(int.Parse(parts[1]), parts.Length > 2)
            : LevelFixture.FromFile(Path.Combine(LevelFixture.RepoRoot(), "assets", "Levels", parts[1]));
    }

    /// <summary>
    /// Random points over the whole level (inside walls and beyond the boundary too), and the places where the
    /// tolerances bite: on and a hair beside every corner, on and beside every wall, and on a wall's line past
    /// its ends, where the tree's on-the-line way is taken for pieces far from the viewer.
    /// </summary>
    private static List<Vec2> Viewers(IReadOnlyList<Vec2> points, IReadOnlyList<IndexPair> segments, float width, float height, int seed)
    {
        var rng = new Random(seed);
        var viewers = new List<Vec2>();
        for (int i = 0; i < 2000; i++)
            viewers.Add(new Vec2((float)(rng.NextDouble() * (width + 1) - 0.5), (float)(rng.NextDouble() * (height + 1) - 0.5)));
        float[] offsets = { 0f, 1e-6f, -1e-6f, 1e-5f, -2e-5f };
        foreach (IndexPair s in segments)
        {
            Vec2 a = points[s.x], b = points[s.y];
            Vec2 d = b - a;
            Vec2 n = new Vec2(d.y, -d.x).Normalized;
            foreach (float o in offsets)
            {
                viewers.Add(new Vec2(a.x + o, a.y - o));
                viewers.Add(a + d * 0.5f + n * o);
                viewers.Add(a - d * 0.5f + n * o);
                viewers.Add(b + d * (float)rng.NextDouble() * 2f + n * o);
            }
            for (int k = 1; k < 16; k++)
                viewers.Add(a + d * (k / 16f));
        }
        return viewers;
    }

    private static bool Same(Vec2 a, Vec2 b) =>
        BitConverter.SingleToInt32Bits(a.x) == BitConverter.SingleToInt32Bits(b.x)
        && BitConverter.SingleToInt32Bits(a.y) == BitConverter.SingleToInt32Bits(b.y);

    private static string? Difference(BSPTree pruned, BSPTree plain, Vec2 p)
    {
        var visible = new List<(int segment, Vec2 range)>();
        var covered = new List<Vec2>();
        var plainVisible = new List<(int segment, Vec2 range)>();
        var plainCovered = new List<Vec2>();
        pruned.GetVisibleSegment(p, visible, covered);
        plain.GetVisibleSegment(p, plainVisible, plainCovered);
        if (visible.Count != plainVisible.Count || covered.Count != plainCovered.Count)
            return $"{p}: {visible.Count} visible and {covered.Count} covered, not {plainVisible.Count} and {plainCovered.Count}";
        for (int i = 0; i < visible.Count; i++)
        {
            if (visible[i].segment != plainVisible[i].segment || !Same(visible[i].range, plainVisible[i].range))
                return $"{p}: visible entry {i} is {visible[i]}, not {plainVisible[i]}";
        }
        for (int i = 0; i < covered.Count; i++)
        {
            if (!Same(covered[i], plainCovered[i]))
                return $"{p}: covered interval {i} is {covered[i]}, not {plainCovered[i]}";
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void PassingOverHiddenWallsChangesNoResult(string level)
    {
        LevelFixture fx = Load(level);
        var walls = new (IReadOnlyList<Vec2> points, IReadOnlyList<IndexPair> segments)[]
        {
            (fx.PathFinder.GetPoints(), fx.PathFinder.GetSegments()),
            (fx.Checker.Points, fx.Checker.Segments),
        };
        var failures = new List<string>();
        foreach (var (points, segments) in walls)
        {
            var pruned = new BSPTree(points.ToList(), segments.ToList());
            pruned.GenerateTree();
            var plain = new BSPTree(points.ToList(), segments.ToList()) { passOverHidden = false };
            plain.GenerateTree();
            foreach (Vec2 p in Viewers(points, segments, fx.Checker.Width, fx.Checker.Height, level.Length))
            {
                if (Difference(pruned, plain, p) is string failure && failures.Count < 10)
                    failures.Add(failure);
            }
        }
        foreach (string f in failures)
            output.WriteLine(f);
        Assert.Empty(failures);
    }
}
