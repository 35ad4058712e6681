/*
 * Checks weapons through the characters that carry them: firing rhythm, bullets and spread,
 * damage, the effect of a swap, and melee beside a gun. Tests that need special weapon numbers
 * write them with SetData before the arena is built and the carrier spawned. Rhythm is measured by
 * stepping the engine frame by frame, either noting the frames on which a shot left or counting
 * hits by their damage.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Characters;

namespace Sightline.Game.Tests.Characters;

public sealed class WeaponTests : Arena
{
    /// <summary>Frames (from the first) on which the weapon fired while the trigger was held every frame.</summary>
    private static List<int> HoldTrigger(Character c, int frames)
    {
        var fired = new List<int>();
        for (int f = 0; f < frames; f++)
        {
            // The trigger is tried before the frame is stepped, so a weapon that is ready fires on
            // frame 0.
            if (c.weapon!.TryShoot(0f))
                fired.Add(f);
            Runtime.Step(Dt);
        }
        return fired;
    }

    /// <summary>
    /// The gap in frames is cycle time / fire rate * 60: 0.5 / 2 * 60 = 15, and 0.25 / 0.5 * 60 =
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0.5f, 2f, 15)]
    [InlineData(0.25f, 0.5f, 30)]
    public void The_fire_cycle_is_scaled_by_the_fire_rate(float cycleTime, float fireRateScale, int framesApart)
    {
        SetData("weapons." + GUN, ("cycleTime", cycleTime));
        Build(width: 400);
        var c = Spawn(2f, 4f, side: 0);
        c.fireRateScale = fireRateScale;
        Frames(1);

        var fired = HoldTrigger(c, 120);

        Assert.Equal(0, fired[0]);
        var gaps = fired.Zip(fired.Skip(1), (a, b) => b - a).Distinct();
        // A cooldown ends only on a whole frame, so rounding may add one frame to a gap.
        Assert.All(gaps, g => Assert.InRange(g, framesApart, framesApart + 1));
    }

    [Fact]
    public void A_shot_of_three_bullets_plays_one_sound_and_one_flash()
    {
        SetData("weapons." + GUN, ("bullets", 3), ("spread", 10f));
        Build(width: 400);
        var c = Spawn(2f, 4f, side: 0);
        Frames(1);

        Assert.True(c.weapon!.TryShoot(0f));

        Assert.Equal(new[] { Weapon.SFX_SHOOT.ToString() }, sounds);
        Assert.Single(Engine.Object.FindObjectsOfType<GameObject>(), g => g.Name == "MuzzleFlash");
        var bullets = Engine.Object.FindObjectsOfType<Projectile>();
        Assert.Equal(3, bullets.Length);
        // Three different directions show that the spread is drawn per bullet, while the sound and
        // the flash belong to the shot.
        Assert.Equal(3, bullets.Select(b => b.direction).Distinct().Count());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37.5f)]
    [InlineData(180f)]
    [InlineData(300f)]
    public void Without_spread_a_standing_shooter_fires_exactly_along_its_aim(float direction)
    {
        Build();
        var c = Spawn(8f, 8f, side: 0);
        var rad = direction * MathF.PI / 180f;

        var d = c.weapon!.GetShootDirectionWithinSpread(direction);

        // The aim is an angle in the ground plane, with cosine on X and sine on Z; height stays
        // zero.
        Assert.Equal(MathF.Cos(rad), d.X, 5);
        Assert.Equal(0f, d.Y);
        Assert.Equal(MathF.Sin(rad), d.Z, 5);
    }

    [Fact]
    public void Spread_bends_a_shot_sideways_by_at_most_its_scale()
    {
        SetData("weapons." + GUN, ("spread", 10f), ("inaccuracyStand", 5f));
        Build();
        var c = Spawn(8f, 8f, side: 0);
        // Spread and standing inaccuracy add up, and their scaled sum is a sideways offset per
        // unit of forward distance, so the arctangent turns it into the largest angle.
        float limit = MathF.Atan((10f + 5f) * Weapon.SPREAD_SCALE) * 180f / MathF.PI;

        for (int i = 0; i < 200; i++)
        {
            var d = c.weapon!.GetShootDirectionWithinSpread(90f);
            float angle = MathF.Atan2(d.Z, d.X) * 180f / MathF.PI;
            Assert.InRange(angle, 90f - limit - 0.01f, 90f + limit + 0.01f);
        }
    }

    /// <summary>
    /// The scaled damage is rounded down, not to the nearest: 10 * 1.25 = 12.5 gives 12, and 7 *
    /// 0.5 = 3.5 gives 3.
    /// </summary>
    [Theory]
    [InlineData(10, 1.25f, 12)]
    [InlineData(10, 1f, 10)]
    [InlineData(7, 0.5f, 3)]
    public void Damage_is_floored_after_the_owner_scale(int damage, float scale, int expected)
    {
        SetData("weapons." + GUN, ("damage", damage));
        Build();
        var c = Spawn(8f, 8f, side: 0);
        c.damageScale = scale;
        Assert.Equal(expected, c.weapon!.GetDamage());
    }

    [Fact]
    public void A_heavy_gun_slows_its_carrier_until_it_is_swapped()
    {
        SetData("weapons.heavy", ("prefab", "Weapons/Minigun"), ("shootRange", 5f), ("speedBoost", -0.2f));
        Build();
        var c = Spawn(8f, 8f, side: 0, weapon: "heavy");
        // The weapon's speed change works as a relative booster, 5 * (1 - 0.2) = 4, and the
        // boosters are applied again after a swap before the speed is read.
        c.ApplyBoosters();
        Assert.Equal(4f, c.maxSpeed, 5);
        Assert.Equal(5f, c.shootRange);

        c.SetWeaponType(GUN);
        c.ApplyBoosters();

        Assert.Equal(5f, c.maxSpeed, 5);
        Assert.Equal(8f, c.shootRange);
        Assert.Equal(GUN, c.GetWeaponType());
        // The old gun's booster must leave with it; one left behind would slow the carrier again
        // at a later refresh.
        Assert.Empty(c.persistentBoosters);
    }

    [Fact]
    public void A_weapon_type_missing_from_the_data_is_a_clear_error_naming_it()
    {
        Build();
        var c = Spawn<Character>(8f, 8f, side: 0, weapon: "laser", init: false);

        // The weapon type is looked up in Init, which is why the spawn above leaves Init out and
        // the error can be caught here.
        var e = Assert.Throws<GameDataException>(() => c.Init(game));
        Assert.Contains("\"laser\"", e.Message);

        var armed = Spawn(4f, 4f, side: 0);
        Assert.Throws<GameDataException>(() => armed.SetWeaponType("laser"));
        // A failed swap must leave the current gun in the character's hands.
        Assert.Equal(GUN, armed.GetWeaponType());
    }

    [Fact]
    public void A_knife_with_a_one_second_cycle_strikes_once_a_second_and_the_gun_fires_between()
    {
        Build();
        var c = Spawn(4f, 4f, side: 0, melee: KNIFE);
        var target = Spawn<RecordingCharacter>(5f, 4f, side: 1);
        // Health is far beyond what 150 frames of attacks can remove, so the target stays alive
        // and hits keep being counted.
        target.maxHealth = target.health = 100000;
        Frames(1);

        for (int f = 0; f < 150; f++)
        {
            c.Shoot(0f, target);
            Runtime.Step(Dt);
        }

        // Damage tells the two weapons apart: the knife deals 5 and the gun 10. In 2.5 seconds the
        // knife strikes at about 0, 1 and 2 seconds, hence three hits.
        int knife = target.damageTaken.Count(d => d == 5);
        int gun = target.damageTaken.Count(d => d == 10);
        Assert.Equal(3, knife);
        Assert.InRange(gun, 4, 5);
    }

    [Fact]
    public void Melee_is_left_out_when_switched_off_or_unknown()
    {
        Build();
        // An unknown melee name gives a character without melee, whereas an unknown gun type
        // throws.
        Assert.Null(Spawn(4f, 4f, side: 0, melee: "claws").melee);
        Game.EnableMelee = false;
        Assert.Null(Spawn(4f, 4f, side: 0, melee: KNIFE).melee);
    }
}
