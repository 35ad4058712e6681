/*
 * Times one clone-and-destroy cycle of a small object tree. Setup builds the template once on a
 * reset runtime, and each benchmark call copies it and removes the copy at once, so the world does
 * not grow between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sightline.Engine;
using Object = Sightline.Engine.Object;

namespace Sightline.Benchmarks.Engine;

/// <summary>Cloning a small template (the shape of a projectile: three objects, internal references) and destroying it.</summary>
[MemoryDiagnoser]
public class InstantiateBenchmark
{
    public sealed class Shot : Behaviour
    {
        public float speed = 12f;
        public int damage = 3;
        public Transform? trail;
        public List<Vector3> path = new();
    }

    public sealed class Glow : Behaviour
    {
        public Color tint = Color.Yellow;
        public Shot? owner;
    }

    private GameObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset(new ManualClock(), seed: 1);
        _template = new GameObject("Shot");
        var shot = _template.AddComponent<Shot>();
        var trail = new GameObject("Trail");
        trail.Transform.SetParent(_template.Transform);
        var glow = new GameObject("Glow");
        glow.Transform.SetParent(trail.Transform);
        // Together with shot.trail below, this makes references run both up and down the tree, so
        // cloning meets links between objects of the template and not just plain values.
        glow.AddComponent<Glow>().owner = shot;
        shot.trail = trail.Transform;
        shot.path.Add(Vector3.UnitZ);
        _template.SetActive(false); // cloned inactive, like a template
    }

    [Benchmark]
    public void InstantiateAndDestroy()
    {
        // Destroyed immediately, so the cost of removal falls inside the same measurement.
        var clone = Object.Instantiate(_template, new Vector3(1, 0, 2), Quaternion.Identity);
        Object.DestroyImmediate(clone);
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();
}
