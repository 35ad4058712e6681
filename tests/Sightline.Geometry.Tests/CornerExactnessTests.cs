using Sightline.Geometry.Navigation;
using Sightline.Geometry.Tests.Oracles;
using Xunit.Abstractions;
using static Sightline.Geometry.Tests.Oracles.Exactness;

namespace Sightline.Geometry.Tests;

/// <summary>The path finder against brute-force shortest paths from and to points on and beside wall corners.</summary>
public sealed class CornerExactnessTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(Levels), MemberType = typeof(Exactness))]
    public void FindPathIsExactFromAndToPointsAtCorners(string level)
    {
        // A walker that has just reached a corner stands on it, or a rounding step or two beside it.
        List<Vec2>? corners = null;
        AssertExactLengths(output, level, 3, (fx, rng, q) =>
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
}
