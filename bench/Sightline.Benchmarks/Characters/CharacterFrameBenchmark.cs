using BenchmarkDotNet.Attributes;
using Sightline.Engine;

namespace Sightline.Benchmarks.Characters;

/// <summary>
/// One frame of a level with 40 enemies and the player walking, seeing and shooting (see
/// <see cref="CharacterArena"/>). Target: at most 1 ms per frame and nothing allocated once warm.
/// </summary>
[MemoryDiagnoser]
public class CharacterFrameBenchmark
{
    private const float DT = 1f / 60f;
    private CharacterArena arena = null!;

    [GlobalSetup]
    public void Setup()
    {
        arena = new CharacterArena();
        // Warm up for a minute of play: every pool, buffer and path search reaches its working size.
        for (int i = 0; i < 3600; i++)
            Runtime.Step(DT);
    }

    [GlobalCleanup]
    public void Cleanup() => arena.Dispose();

    [Benchmark]
    public void Frame() => Runtime.Step(DT);
}
