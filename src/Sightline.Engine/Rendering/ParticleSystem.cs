using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// A simple emitter of camera-facing squares: bursts (<see cref="Emit"/>) and a steady rate while playing,
/// each particle flying from the object's position in a random direction within <see cref="spreadAngle"/>
/// of the object's up, slowed by nothing, pulled by <see cref="gravity"/>, its colour and size blending from
/// start to end over its life. Simulated in Update, headless; the host only draws it.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public int maxParticles = 64;
    public float startLifetime = 0.6f;
    public float startSpeed = 3f;
    public float startSize = 0.15f;
    public float endSize = 0.05f;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);

    /// <summary>Downward pull in world units per second squared.</summary>
    public float gravity = 9.8f;

    /// <summary>Half-angle in degrees of the cone of directions around the object's up; 180 is every way.</summary>
    public float spreadAngle = 180f;

    /// <summary>Particles per second while playing.</summary>
    public float emissionRate;
    public bool playOnAwake;
    public bool useUnscaledTime;

    /// <summary>How many particles <see cref="Play"/> bursts out at once.</summary>
    public int burstCount;

    private Particle[] _particles = [];
    private int _count;
    private float _emitDebt;
    private uint _random;

    public bool IsPlaying { get; private set; }
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>A live particle's colour by its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.NormalizedAge);

    public float SizeOf(in Particle p) => startSize + (endSize - startSize) * p.NormalizedAge;

    protected override void Awake()
    {
        base.Awake();
        _random = (uint)InstanceId * 2654435761u | 1u;
        // PERF: the buffer is made with the object (pooled effects are made at level load), not at its first burst.
        if (maxParticles > 0)
            _particles = new Particle[maxParticles];
        if (playOnAwake)
            Play();
    }

    public void Play()
    {
        IsPlaying = true;
        if (burstCount > 0)
            Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => _count = 0;

    /// <summary>Emits up to <paramref name="count"/> particles now; beyond <see cref="maxParticles"/> the rest are dropped.</summary>
    public void Emit(int count)
    {
        if (count < 0)
            throw new ArgumentOutOfRangeException(nameof(count), $"Particle system '{Name}' cannot emit {count} particles.");
        if (maxParticles <= 0)
            return;
        if (_particles.Length < maxParticles)
            Array.Resize(ref _particles, maxParticles);
        var origin = Transform.Position;
        var up = Transform.Up;
        for (var i = 0; i < count && _count < maxParticles; i++)
        {
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = RandomDirection(up) * startSpeed,
                Lifetime = startLifetime,
                Size = startSize,
            };
        }
    }

    protected override void Update()
    {
        base.Update();
        Simulate(useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    /// <summary>Advances every particle by dt seconds and emits at the steady rate; Update calls it.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0)
            return;
        if (IsPlaying && emissionRate > 0)
        {
            _emitDebt += emissionRate * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
        var fall = new Vector3(0, -gravity * dt, 0);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // PERF: swap-remove keeps the live particles packed without shifting.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            p.Size = SizeOf(p);
            i++;
        }
    }

    private Vector3 RandomDirection(Vector3 up)
    {
        // Uniform on the sphere cap of the spread angle around up.
        var cosMax = MathF.Cos(Math.Clamp(spreadAngle, 0f, 180f) * MathF.PI / 180f);
        var cos = 1f - NextFloat() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        var phi = NextFloat() * 2f * MathF.PI;
        var side = MathF.Abs(up.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        var other = Vector3.Cross(up, side);
        return up * cos + (side * MathF.Cos(phi) + other * MathF.Sin(phi)) * sin;
    }

    private float NextFloat()
    {
        // xorshift32: a private stream, so effects never shift the game's own random numbers.
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / (1 << 24));
    }
}
