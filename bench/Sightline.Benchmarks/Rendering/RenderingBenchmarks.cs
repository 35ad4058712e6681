/*
 * Prepares view-cone meshes, particle systems and a tilted camera once, then measures the
 * processing each needs in a frame. Setup must run first, because the benchmarks reuse the meshes,
 * systems and points it leaves in the fields. The cones share a single MeshBuilder, which is
 * cleared and refilled for each mesh in turn. Each benchmark returns a total, so its work has a
 * result that cannot be optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Benchmarks.Rendering;

/// <summary>
/// The per-frame drawing data work of a busy level: 40 view cones rebuilt, 10 particle bursts simulated and
/// 1,000 points projected to the screen. None of it may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class RenderingBenchmarks
{
    private const int Cones = 40;
    private const int Segments = 32;

    private readonly MeshBuilder _builder = new();
    private readonly Mesh[] _cones = new Mesh[Cones];
    private ParticleSystem[] _particles = [];
    private Camera _camera = null!;
    private readonly Vector3[] _points = new Vector3[1000];

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset(seed: 1);
        for (var i = 0; i < Cones; i++)
        {
            _cones[i] = new Mesh("Cone " + i);
            _cones[i].MarkDynamic();
        }
        _particles = new ParticleSystem[10];
        for (var i = 0; i < _particles.Length; i++)
        {
            var ps = new GameObject("Sparks " + i).AddComponent<ParticleSystem>();
            ps.maxParticles = 64;
            // At 1/60 s per call, a lifetime of 1e6 seconds takes 60 million calls to run out, so
            // repeated measurements do not run short of live particles.
            ps.startLifetime = 1e6f;
            ps.Emit(64);
            _particles[i] = ps;
        }
        var cameraObject = new GameObject("Camera");
        _camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Rotation = Quat.Euler(62, 0, 0);
        // Rotation has to be set before this line, since Forward depends on it. Backing off 30
        // units along the view direction puts the world origin in the middle of the view.
        cameraObject.Transform.Position = -cameraObject.Transform.Forward * 30;
        for (var i = 0; i < _points.Length; i++)
            _points[i] = new Vector3(i % 10 - 5, 0, i / 10 % 16 - 8);
        RebuildCones();
    }

    [Benchmark]
    public int RebuildCones()
    {
        var total = 0;
        for (var c = 0; c < Cones; c++)
        {
            _builder.Clear();
            var centre = _builder.AddVertex(Vector3.Zero, null, Color.White);
            for (var i = 0; i <= Segments; i++)
            {
                // Each fan spans 70 degrees starting at c * 9, so cone 2 runs from 18 to 88
                // degrees.
                var a = (c * 9 + i * 70f / Segments) * MathF.PI / 180f;
                _builder.AddVertex(new Vector3(MathF.Sin(a) * 4, 0, MathF.Cos(a) * 4), null, Color.Clear);
                // Rim vertex i follows the centre at index centre + i + 1, so a triangle joins the
                // centre, the previous rim point and this one. At i = 0 there is no previous
                // point; 33 rim points therefore give 32 triangles.
                if (i > 0)
                    _builder.AddTriangle(centre, centre + i, centre + i + 1);
            }
            _builder.WriteTo(_cones[c]);
            total += _cones[c].TriangleCount;
        }
        return total;
    }

    [Benchmark]
    public int SimulateParticles()
    {
        var alive = 0;
        foreach (var ps in _particles)
        {
            ps.Simulate(1f / 60f);
            alive += ps.ParticleCount;
        }
        return alive;
    }

    [Benchmark]
    public float ProjectPoints()
    {
        var sum = 0f;
        foreach (var p in _points)
            sum += _camera.WorldToScreenPoint(p).X;
        return sum;
    }
}
