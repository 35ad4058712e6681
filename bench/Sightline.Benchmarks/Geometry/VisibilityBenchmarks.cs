/*
 * Compares the visibility checker with a plain ray caster on the same shipped levels and
 * viewpoints. Setup loads a level, takes the start point of each query pair as a viewpoint and
 * prepares wall endpoints and ray directions, so neither benchmark pays for that. Both return a
 * total, which keeps their work from being optimised away.
 */
using BenchmarkDotNet.Attributes;
using Sightline.Geometry;
using Sightline.Geometry.Visibility;

namespace Sightline.Benchmarks.Geometry;

/// <summary>The visibility checker's wall tree against casting 720 rays at every wall segment.</summary>
[MemoryDiagnoser]
public class VisibilityBenchmarks
{
    private const int POINTS = 100;
    private const int RAYS = 720;

    [Params("level_01", "level_02", "level_03")]
    public string Level { get; set; } = "level_01";

    private ShippedLevel level = null!;
    private VisibilityChecker checker = null!;
    private Vec2[] origins = null!;
    private (Vec2 a, Vec2 b)[] segments = null!;
    private readonly List<VisibleArc> arcs = new();
    private readonly float[] cos = new float[RAYS];
    private readonly float[] sin = new float[RAYS];

    [GlobalSetup]
    public void Setup()
    {
        level = new ShippedLevel(Level, POINTS, 7);
        checker = level.Data.VisibilityChecker;
        origins = level.Pairs.Select(p => p.from).ToArray();
        segments = checker.Segments.Select(s => (checker.Points[s.x], checker.Points[s.y])).ToArray();
        for (int k = 0; k < RAYS; k++)
        {
            // The half step centres each ray in its slice: rays lie 0.5 degrees apart, starting at
            // 0.25.
            float angle = (k + 0.5f) * MathF.PI * 2f / RAYS;
            cos[k] = MathF.Cos(angle);
            sin[k] = MathF.Sin(angle);
        }
    }

    [Benchmark(OperationsPerInvoke = POINTS)]
    public int GetVisibility()
    {
        int count = 0;
        foreach (Vec2 p in origins)
        {
            checker.GetVisibility(p, arcs);
            count += arcs.Count;
        }
        return count;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = POINTS)]
    public float BruteForce720Rays()
    {
        float total = 0;
        foreach (Vec2 p in origins)
        {
            for (int k = 0; k < RAYS; k++)
            {
                float rx = cos[k], ry = sin[k], best = float.PositiveInfinity;
                foreach (var (a, b) in segments)
                {
                    float sx = b.x - a.x, sy = b.y - a.y;
                    // Cross product of ray and wall directions; near zero they are parallel and
                    // the divisions below would blow up.
                    float den = rx * sy - ry * sx;
                    if (MathF.Abs(den) < 1e-12f)
                        continue;
                    float wx = a.x - p.x, wy = a.y - p.y;
                    // t is the distance along the unit ray and u the fraction along the wall. From
                    // (0,0) along (1,0), a wall from (2,-1) to (2,1) gives den 2, t 2 and u 0.5, a
                    // hit.
                    float t = (wx * sy - wy * sx) / den;
                    float u = (wx * ry - wy * rx) / den;
                    if (t >= 0f && u >= 0f && u <= 1f && t < best)
                        best = t;
                }
                // A ray that meets no wall adds infinity, so the total is finite only if every ray
                // hits something.
                total += best;
            }
        }
        return total;
    }
}
