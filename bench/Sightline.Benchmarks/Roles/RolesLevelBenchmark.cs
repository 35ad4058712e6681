using BenchmarkDotNet.Attributes;
using Sightline.Engine;

namespace Sightline.Benchmarks.Roles;

/// <summary>
/// One frame of a level with the player and 40 enemies of the shipped kinds: auto-aim, AI (wander, alerts,
/// chase, shoot), walkers, view cones and projectiles (see <see cref="RolesLevel"/>). Target: at most 1 ms per
/// frame with 40 enemies, 1 ms with 200, and nothing allocated once warm.
/// </summary>
[MemoryDiagnoser]
public class RolesLevelBenchmark
{
    private const float DT = 1f / 60f;
    private RolesLevel level = null!;

    [Params(40, 200)]
    public int Enemies { get; set; } = RolesLevel.ENEMIES;

    [GlobalSetup]
    public void Setup()
    {
        level = new RolesLevel(enemies: Enemies);
        // Warm up: pools, buffers, move queues and path searches reach their working size.
        for (var i = 0; i < 1200; i++)
            Runtime.Step(DT);
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [Benchmark]
    public void Frame() => Runtime.Step(DT);
}
