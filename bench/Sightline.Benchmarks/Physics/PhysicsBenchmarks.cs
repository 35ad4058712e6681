using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sightline.Engine;
using Sightline.Engine.Physics;
using P = Sightline.Engine.Physics.Physics;

namespace Sightline.Benchmarks.Physics;

/// <summary>
/// The physics of a busy level: a 20 x 20 floor ringed and crossed by wall blocks, 30 characters with bodies.
/// Projectiles cast one ray a frame into a shared 100-hit buffer; touches and pickups ask point overlaps.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private readonly RaycastHit[] _hits = new RaycastHit[100];
    private readonly Collider[] _found = new Collider[100];
    private readonly List<Rigidbody> _bodies = new();

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset(seed: 7);
        for (var i = 0; i < 20; i++)
        {
            Wall(i, 0);
            Wall(i, 19);
            Wall(0, i);
            Wall(19, i);
            if (i % 4 == 2)
            {
                for (var j = 3; j < 17; j += 3)
                    Wall(j, i);
            }
        }
        for (var i = 0; i < 30; i++)
        {
            var go = new GameObject("character" + i) { Layer = 8 };
            go.Transform.Position = new Vector3(1.5f + i % 6 * 3f, 0f, 1.5f + i / 6 * 3.5f);
            go.AddComponent<CircleCollider>().Radius = 0.35f;
            var rb = go.AddComponent<Rigidbody>();
            rb.FreezeRotation = true;
            rb.Drag = 2f;
            _bodies.Add(rb);
        }
        Runtime.Step(0.02f);
    }

    private static void Wall(int col, int row)
    {
        var go = new GameObject("wall") { Layer = 9 };
        go.Transform.Position = new Vector3(col + 0.5f, 0f, row + 0.5f);
        go.AddComponent<BoxCollider>();
    }

    /// <summary>100 projectile rays across the level, every hit sorted.</summary>
    [Benchmark]
    public int RaycastAll100()
    {
        var total = 0;
        for (var i = 0; i < 100; i++)
        {
            var angle = i * 0.0628f;
            var origin = new Vector3(10f, 0.8f, 10f);
            total += P.RaycastAll(origin, new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)), 12f, P.AllLayers, _hits);
        }
        return total;
    }

    /// <summary>100 point overlaps over the floor.</summary>
    [Benchmark]
    public int OverlapPoint100()
    {
        var total = 0;
        for (var i = 0; i < 100; i++)
            total += P.OverlapPoint(new Vector3(1f + i % 10 * 1.9f, 0f, 1f + i / 10 * 1.9f), P.AllLayers, _found);
        return total;
    }

    /// <summary>One 60 Hz frame of the world: characters moved by game code, then the step.</summary>
    [Benchmark]
    public void StepFrameWithMovedCharacters()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var t = _bodies[i].Transform;
            var p = t.Position;
            t.Position = new Vector3(p.X + ((i & 1) == 0 ? 0.01f : -0.01f), p.Y, p.Z);
        }
        Runtime.Step(1f / 60f);
    }

    /// <summary>The simulation alone for one 60 Hz frame, without the rest of the frame loop.</summary>
    [Benchmark]
    public void SimulateFrame() => P.Simulate(1f / 60f);
}
