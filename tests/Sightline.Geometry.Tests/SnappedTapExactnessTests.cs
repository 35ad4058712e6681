using Sightline.Geometry.Tests.Oracles;
using Xunit.Abstractions;
using static Sightline.Geometry.Tests.Oracles.Exactness;

namespace Sightline.Geometry.Tests;

/// <summary>The path finder against brute-force shortest paths between taps snapped as the game snaps them, on every shipped level.</summary>
public sealed class SnappedTapExactnessTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(ShippedLevels), MemberType = typeof(Exactness))]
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
        AssertExactLengths(output, level, 2, (fx, rng, _) => (Tap(fx, rng), Tap(fx, rng)));
    }
}
