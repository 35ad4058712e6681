using Sightline.Geometry.Navigation;
using Sightline.Geometry.Tests.Oracles;
using Xunit.Abstractions;
using static Sightline.Geometry.Tests.Oracles.Exactness;

namespace Sightline.Geometry.Tests;

/// <summary>
/// The path finder's per-cell quick answers (links of a point and straight walks) against the wall tree's: wherever
/// the table gives an answer it must be the wall tree's, to the link and its order. Points are drawn anywhere on the
/// floor and, to hunt the near misses, on and a hair beside the lines through two wall corners (grid-aligned walls
/// line corners up with cell centres all the time).
/// </summary>
public sealed class QuickLinkTests(ITestOutputHelper output)
{
    private static Vec2 Draw(Random rng, LevelFixture fx, List<Vec2> corners)
    {
        if (rng.Next(2) == 0 || corners.Count < 2)
            return LevelFixture.RandomFree(rng, fx.PathWalls);
        Vec2 a = corners[rng.Next(corners.Count)], b = corners[rng.Next(corners.Count)];
        float t = (float)(rng.NextDouble() * 3 - 1);
        float off = (float)(rng.Next(3) switch { 0 => 0, 1 => (rng.NextDouble() - 0.5) * 4e-3, _ => (rng.NextDouble() - 0.5) * 4e-5 });
        Vec2 d = (b - a).Normalized;
        var p = new Vec2(a.x + (b.x - a.x) * t - d.y * off, a.y + (b.y - a.y) * t + d.x * off);
        // The path finder only ever asks for points where a walker may stand.
        return fx.PathWalls.InRect(p.x, p.y, 0) && !fx.PathWalls.InMaterial(p.x, p.y) ? p : LevelFixture.RandomFree(rng, fx.PathWalls);
    }

    [Theory]
    [MemberData(nameof(Levels), MemberType = typeof(Exactness))]
    public void QuickAnswersAreTheWallTreesAnswers(string level)
    {
        LevelFixture fx = Load(level);
        PathFinder pf = fx.PathFinder;
        var corners = Enumerable.Range(0, pf.GetPoints().Count - 2).Where(pf.IsGraphNode).Select(i => pf.GetPoints()[i]).ToList();
        var rng = new Random(Seed(level, 9));
        List<PathEdge> quick = new(), tree = new();
        var failures = new List<string>();
        int linked = 0, judged = 0;
        for (int i = 0; i < 4000 && failures.Count < 10; i++)
        {
            Vec2 q = Draw(rng, fx, corners);
            if (pf.TryQuickLinks(q, quick))
            {
                linked++;
                pf.LinksByWallTree(q, tree);
                string a = string.Join(",", quick.Select(e => $"{e.vertex}:{e.cost:R}"));
                string b = string.Join(",", tree.Select(e => $"{e.vertex}:{e.cost:R}"));
                if (a != b)
                    failures.Add($"links of {q.x:R},{q.y:R}: table [{a}], wall tree [{b}]");
            }
            Vec2 g = Draw(rng, fx, corners);
            var sight = pf.QuickSight(q, g);
            if (sight != CellLinkTable.Sight.Unsure)
            {
                judged++;
                bool clear = pf.StraightByWallTree(q, g);
                if (clear != (sight == CellLinkTable.Sight.Clear))
                    failures.Add($"walk {q.x:R},{q.y:R} -> {g.x:R},{g.y:R}: table {sight}, wall tree {(clear ? "clear" : "blocked")}");
            }
        }
        output.WriteLine($"{level}: table linked {linked} of 4000 points and judged {judged} of 4000 walks");
        foreach (string f in failures)
            output.WriteLine(f);
        Assert.Empty(failures);
        // The table must answer most of them, or it saves nothing.
        Assert.True(linked > 1000 && judged > 1000, $"the table answered only {linked} links and {judged} walks");
    }
}
