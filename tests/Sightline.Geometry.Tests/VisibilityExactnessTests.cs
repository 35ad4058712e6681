/*
 * Compares the arcs GetVisibility returns with rays cast through the same walls, from up to 400
 * random free points of each level. For each viewer it takes directions half a degree apart, finds
 * the arc that holds the direction and measures how far along the ray that arc's wall lies. Wrong
 * order of the arcs fails at once, while wrong distances and gaps are collected and reported
 * together.
 */
using Sightline.Geometry.Tests.Oracles;
using Sightline.Geometry.Visibility;
using Xunit.Abstractions;
using static Sightline.Geometry.Tests.Oracles.Exactness;

namespace Sightline.Geometry.Tests;

/// <summary>The visibility checker and the view cone against brute-force ray casting, on generated rooms and every shipped level.</summary>
public sealed class VisibilityExactnessTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(Levels), MemberType = typeof(Exactness))]
    public void GetVisibilityMatchesRayCasting(string level)
    {
        LevelFixture fx = Load(level);
        var rng = new Random(Seed(level, 1));
        var arcs = new List<VisibleArc>();
        var failures = new List<string>();
        // The limit of ten is checked between viewers only, so one bad viewer can push the list
        // past it.
        for (int q = 0; q < 400 && failures.Count < 10; q++)
        {
            Vec2 p = LevelFixture.RandomFree(rng, fx.SightWalls);
            fx.Checker.GetVisibility(p, arcs);
            for (int i = 1; i < arcs.Count; i++)
                Assert.True(arcs[i - 1].angleRange.x <= arcs[i].angleRange.x, "arcs are sorted by start angle");
            for (int k = 0; k < 720; k++)
            {
                // Directions run 0.185, 0.685 .. 359.685, which keeps them off round angles such
                // as 0, 45 and 90.
                double deg = (k + 0.37) * 0.5;
                float fdeg = (float)deg;
                int found = arcs.FindIndex(a => fdeg >= a.angleRange.x && fdeg <= a.angleRange.y);
                if (found < 0)
                {
                    failures.Add($"{p}: no arc at {deg}");
                    // A gap usually spans many directions, so one message stands for the rest of
                    // this viewer.
                    break;
                }
                VisibleArc arc = arcs[found];
                if (deg - arc.angleRange.x < 0.01 || arc.angleRange.y - deg < 0.01)
                    continue; // at an arc's end the wall in view changes
                double rad = deg * Math.PI / 180;
                double expected = fx.SightWalls.CastRay(p.x, p.y, rad);
                double actual = ExactnessTests.RayToLine(p, rad, arc.leftPoint, arc.rightPoint);
                // The tolerance grows with distance: 0.001 up to a distance of 1, and 0.008 at 8.
                if (Math.Abs(actual - expected) > 1e-3 * Math.Max(1, expected))
                    failures.Add($"{p} at {deg}: cast {expected}, arc {arc} gives {actual}");
            }
        }
        foreach (string f in failures)
            output.WriteLine(f);
        Assert.Empty(failures);
    }
}
