using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Characters;

/// <summary>
/// Marks a copy of a template that <see cref="PrefabPool"/> hands out again once it is released, and releases
/// it after a delay when asked (muzzle flashes, hit sparks).
/// </summary>
public sealed class PooledObject : Behaviour
{
    [NotSerialized] public GameObject? template;
    [NotSerialized] public float releaseTimer;

    private ParticleSystem[]? _bursts;

    // PERF: the bursts are looked up when the copy is made (at level load for a readied pool), not at its first reuse.
    protected override void Awake()
    {
        base.Awake();
        _bursts = GameObject.GetComponentsInChildren<ParticleSystem>(true);
    }

    /// <summary>Releases the object after <paramref name="delay"/> seconds of game time.</summary>
    public void ReleaseAfter(float delay) => releaseTimer = MathF.Max(delay, 1e-6f);

    /// <summary>Back to its first frame: particle bursts start again, as a fresh copy's would.</summary>
    public void Restart()
    {
        releaseTimer = 0f;
        _bursts ??= GameObject.GetComponentsInChildren<ParticleSystem>(true);
        foreach (var ps in _bursts)
        {
            ps.Clear();
            if (ps.playOnAwake)
                ps.Play();
        }
    }

    protected override void Update()
    {
        base.Update();
        if (releaseTimer <= 0f)
            return;
        releaseTimer -= Time.DeltaTime;
        if (releaseTimer <= 0f)
            PrefabPool.Release(GameObject);
    }
}
