/*
 * Checks the particle system and the trail through counts, positions and velocities, with no
 * drawing. Time moves in two ways: a runtime step advances the whole world, while Simulate
 * advances one particle system directly. Both effects have a fixed capacity and drop their content
 * by age, so the tests choose step sizes that fall clearly on one side of a lifetime.
 */
using System.Numerics;
using Sightline.Engine.Rendering;
using EngineRuntime = Sightline.Engine.Runtime;

namespace Sightline.Engine.Tests.Rendering;

public sealed class EffectsTests
{
    /// <summary>
    /// The world is static, so it is emptied before each test to keep earlier effects from being
    /// stepped along.
    /// </summary>
    public EffectsTests()
    {
        EngineRuntime.Reset();
        EngineRuntime.ThrowExceptions = true;
    }

    /// <summary>
    /// The one-second lifetime makes a particle's age in seconds equal to its fraction of life.
    /// </summary>
    private static ParticleSystem NewParticles(int max = 10)
    {
        var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
        ps.maxParticles = max;
        ps.startLifetime = 1f;
        return ps;
    }

    [Fact]
    public void Bursts_stop_at_the_cap_and_particles_die_at_the_end_of_their_life()
    {
        var ps = NewParticles(max: 10);
        // Only 10 of the 25 fit under the cap; the rest are dropped without an exception, unlike a
        // negative count.
        ps.Emit(25);
        Assert.Equal(10, ps.ParticleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Emit(-1));
        // Nine steps reach 0.9 s, short of the 1 s life. The next step of 0.15 s reaches 1.05 s,
        // which avoids testing at exactly 1 s, where float rounding could decide.
        for (var i = 0; i < 9; i++)
            EngineRuntime.Step(0.1f);
        Assert.Equal(10, ps.ParticleCount);
        EngineRuntime.Step(0.15f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Particles_fall_under_gravity_and_blend_colour_and_size_over_life()
    {
        var ps = NewParticles();
        ps.startSpeed = 0;
        ps.gravity = 10;
        ps.startColor = Color.White;
        ps.endColor = Color.Black;
        ps.startSize = 1;
        ps.endSize = 0;
        ps.Transform.Position = new Vector3(0, 5, 0);
        ps.Emit(1);
        // Exact free fall is 10 * 0.5 * 0.5 / 2 = 1.25 units, so asking for more than 1 leaves
        // room for the integration method. Half the life has passed, so colour and size stand
        // midway between start and end.
        ps.Simulate(0.5f);
        var p = ps.Particles[0];
        Assert.True(p.Position.Y < 5 - 1f, $"fell only to {p.Position.Y}");
        Assert.Equal(0.5f, ps.ColorOf(p).R, 3);
        Assert.Equal(0.5f, p.Size, 3);
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(3f, 2f, 6)]
    [InlineData(0f, 1f, 0)]
    public void A_playing_system_emits_at_its_rate_and_stop_ends_emission(float rate, float seconds, int expected)
    {
        var ps = NewParticles(max: 100);
        // Long enough that no particle dies while emitted ones are being counted.
        ps.startLifetime = 100;
        ps.emissionRate = rate;
        ps.Play();
        for (var t = 0; t < (int)MathF.Round(seconds * 10); t++)
            ps.Simulate(0.1f);
        // At rate 3 each step adds 0.3 of a particle, and after 20 steps rounding may leave the
        // sixth just short, so one fewer is accepted. At rate 0 only a count of 0 passes.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
        ps.Stop();
        // At rate 10 another second would add ten particles, so an unchanged range shows that
        // emission stopped.
        ps.Simulate(1f);
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void A_spread_of_zero_sends_every_particle_along_the_object_up()
    {
        var ps = NewParticles();
        // With no spread and no gravity, the velocity is the object's up axis times the speed: (0,
        // 2, 0) for an unturned object.
        ps.spreadAngle = 0;
        ps.gravity = 0;
        ps.startSpeed = 2;
        ps.Emit(5);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(0, p.Velocity.X, 3);
            Assert.Equal(2, p.Velocity.Y, 3);
            Assert.Equal(0, p.Velocity.Z, 3);
        }
    }

    [Fact]
    public void A_trail_drops_points_as_its_object_moves_and_forgets_them_after_its_time()
    {
        var trail = new GameObject("Bullet").AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        trail.minVertexDistance = 0.1f;
        trail.maxPoints = 4;
        for (var i = 0; i < 10; i++)
        {
            // Each move of 1 unit is well over the minimum distance of 0.1, so distance does not
            // hold back a point.
            trail.Transform.Position = new Vector3(i, 0, 0);
            EngineRuntime.Step(0.1f);
        }
        // Bounded by both its time (0.25 s at 0.1 s a frame) and its ring size.
        Assert.InRange(trail.PointCount, 2, 4);
        // Points run from oldest to newest, so the last index is the object's present place.
        Assert.Equal(new Vector3(9, 0, 0), trail.GetPosition(trail.PointCount - 1));
        Assert.True(trail.GetPosition(0).X < 9);

        // Standing still adds nothing; the old points fade away.
        for (var i = 0; i < 5; i++)
            EngineRuntime.Step(0.1f);
        // Half a second is twice the trail time, yet one point stays. Index 0 is then the only
        // valid one.
        Assert.Equal(1, trail.PointCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(1));
    }
}
