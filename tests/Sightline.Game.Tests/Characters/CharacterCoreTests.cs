/*
 * Checks how a character keeps its parameters, health, shield, boosters and timed states, and how
 * it reports them to the HUD, its materials and its health bar. A test spawns a character in the
 * arena, changes it through its methods, then reads the result at once or after stepping frames.
 * Frame counts assume about sixty frames a second and sit slightly before or after an expiry,
 * leaving room for rounding. Many expected numbers rest on the arena's character: 100 maximum
 * health, speed 5 and shooting range 8.
 */
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Characters;

namespace Sightline.Game.Tests.Characters;

public sealed class CharacterCoreTests : Arena
{
    private readonly RecordingHud _hud = new();

    public CharacterCoreTests()
    {
        // Damage numbers then land in a list that the tests can read.
        game.hud = _hud;
        Build();
    }

    /// <summary>
    /// Only builds the booster; it has no effect until AddBooster receives it. The default duration
    /// of -1 makes it persistent, while a positive one makes it timed.
    /// </summary>
    private static CharacterBooster Boost(Character c, string attribute, float abs, float rel, float duration = -1f, string effect = "")
    {
        var b = new CharacterBooster();
        b.Init(c, duration, attribute, abs, rel, effect);
        return b;
    }

    [Fact]
    public void Parameters_come_from_the_data_with_defaults_for_missing_keys()
    {
        // Only the maximum health is given, so the values checked below show the defaults.
        // Spawning without Init leaves time to set the data name before it is read.
        SetData("characters.bare", ("maxHealth", 40));
        var c = Spawn<Character>(3f, 3f, side: 0, init: false);
        c.dataName = "bare";
        c.Init(game);

        Assert.Equal((1f, 1f, 1f, 60f, 360f, 0f, 5f, 720f), (c.damageScale, c.fireRateScale, c.shootRangeScale, c.shootAngle,
            c.fovAngle, c.fovRange, c.maxSpeed, c.rotateSpeed));
        Assert.Equal((40, 40, 0), (c.GetMaxHealth(), c.GetHealth(), c.GetShield()));
        Assert.Equal(8f, c.GetShootRange());
    }

    /// <summary>
    /// With a base of 1, an absolute 0.25 and a relative 1 give 0.25 + 1 * (1 + 1) = 2.25. Speed
    /// has a base of 5 and takes only the relative part: 3 absolute leaves it at 5, while 0.2
    /// relative gives 6. An unknown attribute such as "armour" changes nothing.
    /// </summary>
    [Theory]
    [InlineData("damage", 0f, 0.5f, 1.5f)]
    [InlineData("damage", 0.25f, 1f, 2.25f)]
    [InlineData("fireRate", 1f, 0f, 2f)]
    [InlineData("shootRange", 0f, -0.25f, 0.75f)]
    [InlineData("speed", 3f, 0f, 5f)]
    [InlineData("speed", 0f, 0.2f, 6f)]
    [InlineData("armour", 5f, 5f, 1f)]
    public void A_boost_is_absolute_plus_base_times_one_plus_relative(string attribute, float abs, float rel, float expected)
    {
        var c = Spawn(3f, 3f, side: 0);
        c.AddBooster(Boost(c, attribute, abs, rel), refresh: true);

        // The "armour" row falls through to the damage scale, which must still be 1.
        float value = attribute switch
        {
            "fireRate" => c.GetFireRateScale(),
            "shootRange" => c.GetShootRangeScale(),
            "speed" => c.maxSpeed,
            _ => c.GetDamageScale(),
        };
        Assert.Equal(expected, value, 5);
    }

    [Fact]
    public void Boosts_of_one_attribute_add_up_and_a_timed_one_runs_out()
    {
        var c = Spawn(3f, 3f, side: 0);
        c.AddBooster(Boost(c, "damage", 0f, 0.5f), refresh: true);
        c.AddBooster(Boost(c, "damage", 0f, 0.5f, duration: 1f), refresh: true);
        // Relative parts are summed before they scale the base: 1 * (1 + 0.5 + 0.5) = 2, where
        // multiplying them in turn would give 2.25.
        Assert.Equal(2f, c.GetDamageScale(), 5);
        Assert.Single(c.timedBoosters);

        // 58 frames stop just short of the one-second duration, and four more pass it.
        Frames(58);
        Assert.Equal(2f, c.GetDamageScale(), 5);
        Frames(4);
        Assert.Equal(1.5f, c.GetDamageScale(), 5);
        Assert.Empty(c.timedBoosters);
        Assert.Single(c.persistentBoosters);
    }

    [Fact]
    public void A_maximum_health_boost_moves_health_up_and_its_end_holds_health_to_the_maximum()
    {
        var c = Spawn(3f, 3f, side: 0);
        c.health = 60;
        var b = Boost(c, "maxHealth", 0f, 0.5f);

        // The maximum rises from 100 to 150 and health rises by the same 50, from 60 to 110.
        c.AddBooster(b, refresh: true);
        Assert.Equal((150, 110), (c.GetMaxHealth(), c.GetHealth()));

        // Removal does not take the 50 back; it only caps health at the restored maximum, so 110
        // becomes 100 and not 60.
        c.RemoveBooster(b, refresh: true);
        Assert.Equal((100, 100), (c.GetMaxHealth(), c.GetHealth()));
    }

    [Fact]
    public void The_view_cone_follows_a_shooting_range_boost_and_its_end()
    {
        var c = Spawn(3f, 3f, side: 0);
        var b = Boost(c, "shootRange", 0f, 0.5f);
        c.AddBooster(b, refresh: true);
        // The cone holds its own copy of the range, which has to be updated both when the boost
        // starts (8 * 1.5 = 12) and when it ends.
        Assert.Equal(12f, c.fieldOfView!.shootRange, 3);

        c.RemoveBooster(b, refresh: true);
        Assert.Equal(8f, c.fieldOfView.shootRange, 3);
    }

    /// <summary>
    /// The outcome equals max(health, min(health + heal, maximum)): 60 + 20 gives 80, 100 + 40 is
    /// capped at 100, and 120 stays because the capped sum is lower.
    /// </summary>
    [Theory]
    [InlineData(60, 40, 100)]
    [InlineData(60, 20, 80)]
    [InlineData(100, 40, 100)]
    [InlineData(120, 40, 120)] // above the maximum (set by hand): a heal leaves it, never lowers it
    public void A_heal_fills_up_to_the_maximum_and_never_lowers_health(int health, int heal, int after)
    {
        var c = Spawn(3f, 3f, side: 0);
        c.health = health;
        c.AddHealth(heal);
        Assert.Equal(after, c.GetHealth());
    }

    [Fact]
    public void A_maximum_health_cut_to_zero_kills_once()
    {
        var c = Spawn<RecordingCharacter>(3f, 3f, side: 0);
        // A relative part of -1 makes the maximum 100 * (1 - 1) = 0, so the character dies from
        // the refresh itself, without a hit. The death count guards against the handling running
        // twice.
        c.AddBooster(Boost(c, "maxHealth", 0f, -1f), refresh: true);

        Assert.Equal((0, 0), (c.GetMaxHealth(), c.GetHealth()));
        Assert.True(c.IsDead());
        Assert.Equal(1, c.deaths);
    }

    /// <summary>
    /// A shield of 20 takes a hit of 20 whole. Against 30 it breaks and softens nothing: health
    /// loses the full 30, not 10. The returned loss is limited to the health there was, so a hit of
    /// 150 on 100 returns 100.
    /// </summary>
    [Theory]
    [InlineData(20, 30, 0, 70, 30)]
    [InlineData(20, 20, 0, 100, 0)]
    [InlineData(50, 20, 30, 100, 0)]
    [InlineData(0, 30, 0, 70, 30)]
    [InlineData(0, 150, 0, 0, 100)]
    public void A_shield_absorbs_a_hit_it_can_hold_and_breaks_under_a_bigger_one(int shield, int hit, int shieldAfter, int healthAfter, int lost)
    {
        var c = Spawn(3f, 3f, side: 0);
        c.AddShield(shield);

        Assert.Equal(lost, c.TakeDamage(hit));
        Assert.Equal((shieldAfter, healthAfter), (c.GetShield(), c.GetHealth()));
    }

    [Fact]
    public void An_invincible_character_takes_nothing_shows_no_number_and_does_not_flash()
    {
        var c = Spawn<RecordingCharacter>(3f, 3f, side: 0);
        c.SetInvincible(2f, showEffect: false);

        Assert.Equal(0, c.TakeDamage(50));

        Assert.Equal(100, c.GetHealth());
        Assert.Empty(_hud.damageNumbers);
        Assert.False(c.isHurting);
        // The list of recorded damage stays empty too, so a blocked hit is not reported as a hit
        // of zero.
        Assert.Empty(c.damageTaken);
    }

    [Fact]
    public void A_hit_shows_its_number_flashes_and_bleeds()
    {
        var c = Spawn(3f, 3f, side: 0);
        var blood = new GameObject("Blood").AddComponent<ParticleSystem>();
        // The cap is far above the five particles expected, so the count measures the burst and
        // not the limit.
        blood.maxParticles = 100;
        c.bloodPS = blood;

        c.TakeDamage(12);

        Assert.Equal(new[] { 12 }, _hud.damageNumbers);
        Assert.True(c.isHurting);
        Assert.Equal(5, blood.ParticleCount);
    }

    [Fact]
    public void Health_changes_ignore_the_dead_and_a_reset_revives()
    {
        var c = Spawn(3f, 3f, side: 0);
        c.TakeDamage(30);
        c.AddHealth(100);
        Assert.Equal(100, c.GetHealth());
        // Unlike health, a shield is not held to the maximum health.
        c.AddShield(500);
        Assert.Equal(500, c.GetShield());

        // A shield of 500 is removed first to keep the next steps about health alone.
        c.shield = 0;
        Assert.Equal(100, c.TakeDamage(1000));
        Assert.Equal(0, c.GetHealth());
        // Once dead, the return value is the size of the hit, 40, although health stays at zero;
        // the killing blow above returned only the 100 that was left.
        Assert.Equal(40, c.TakeDamage(40));
        c.AddHealth(10);
        c.AddShield(10);
        Assert.Equal((0, 0), (c.GetHealth(), c.GetShield()));

        // Death does not deactivate the character for good: after these frames it is inactive, and
        // the reset has to restore both health and activity.
        Frames(100);
        Assert.False(c.IsActive());
        c.ResetHealth();
        Assert.Equal(100, c.GetHealth());
        Assert.True(c.IsActive());
    }

    [Fact]
    public void The_hurt_flash_starts_at_the_hurt_rim_colour_and_fades_back_in_half_a_second()
    {
        var c = Spawn(3f, 3f, side: 0);
        var material = c.materials[0];
        var rim = material.RimColor;

        c.SetHurt();
        Assert.Equal(Character.HURT_RIM_COLOR, material.RimColor);
        // Fifteen frames are about half of the fade, so red must lie well between the hurt colour
        // and the normal rim. Sixteen more pass its end.
        Frames(15);
        var half = material.RimColor;
        Assert.InRange(half.R, rim.R + 0.6f, rim.R + 0.9f);
        Frames(16);

        Assert.False(c.isHurting);
        Assert.All(c.materials, m => Assert.Equal(rim, m.RimColor));
    }

    [Fact]
    public void Invisibility_turns_the_body_see_through_until_it_runs_out()
    {
        var c = Spawn(3f, 3f, side: 0);
        Assert.Equal(2, c.materials.Count);
        var colours = c.materials.Select(m => m.Color).ToList();

        c.SetInvisible(1f);
        // The second request arrives when the body is already see-through. The colours compared at
        // the end show that the faded ones were not stored as the originals.
        c.SetInvisible(0.5f);
        Assert.All(c.materials, m => Assert.Equal(Shading.Transparent, m.Shading));
        Assert.Equal(colours.Select(k => k with { A = Character.INVISIBLE_ALPHA }), c.materials.Select(m => m.Color));

        Frames(62);
        Assert.False(c.IsInvisible());
        Assert.All(c.materials, m => Assert.Equal(Shading.Opaque, m.Shading));
        Assert.Equal(colours, c.materials.Select(m => m.Color));
    }

    [Fact]
    public void Two_invincibility_requests_keep_the_longer_time_and_one_effect()
    {
        var c = Spawn(3f, 3f, side: 0);

        c.SetInvincible(3f, showEffect: true);
        // The shorter request must neither cut the timer from 3 to 1 nor create a second effect.
        c.SetInvincible(1f, showEffect: true);

        Assert.Equal(3f, c.invincibleTimer);
        Assert.Single(Engine.Object.FindObjectsOfType<ParticleVisualEffect>());
        var effect = c.invincibleVisualEffect!;
        Assert.True(effect.GetComponentInChildren<ParticleSystem>()!.IsPlaying);

        Frames(60 * 3 + 2);
        Assert.False(c.IsInvincible());
        // Expiry only stops the particles; the effect object remains for a while and is destroyed
        // within the next 61 frames.
        Assert.False(effect.GetComponentInChildren<ParticleSystem>()!.IsPlaying);
        Frames(61);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void A_timed_booster_shows_its_effect_while_it_lasts()
    {
        var c = Spawn(3f, 3f, side: 0);
        var b = Boost(c, "damage", 0f, 1f, duration: 0.5f, effect: "Effects/Invincibility");

        c.AddBooster(b, refresh: true);
        var effect = b.GetVisualEffect();
        Assert.NotNull(effect);
        Assert.Same(c.Transform, effect!.Transform.Parent);

        // The booster lets go of its effect on expiry, after about 30 frames, but the object is
        // destroyed later, so the local variable is needed to check it.
        Frames(32);
        Assert.Null(b.GetVisualEffect());
        Frames(61);
        Assert.True(effect.IsDestroyed);
    }

    /// <summary>
    /// Turns each bar call into a short text, so one list comparison checks the calls, their values
    /// and their order.
    /// </summary>
    private sealed class RecordingBar : IHealthBar
    {
        public readonly List<string> calls = new();
        public void SetColor(Color color) => calls.Add("colour");
        public void UpdatePosition(System.Numerics.Vector2 screenPoint) => calls.Add("position");
        public void UpdateMaxHealth(int maxHealth) => calls.Add($"max {maxHealth}");
        public void UpdateHealth(int health) => calls.Add($"health {health}");
        public void UpdateShield(int shield) => calls.Add($"shield {shield}");
        public void SetValue(int health) => calls.Add($"number {health}");
        public void SetActive(bool active) => calls.Add(active ? "shown" : "hidden");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_health_bar_follows_health_and_shield_and_hides_on_death(bool number)
    {
        var c = Spawn(3f, 3f, side: 0);
        c.hasHealthNumber = number;
        var bar = new RecordingBar();
        c.SetHealthBar(bar);
        c.AddShield(5);
        Frames(1);

        // These first entries, up to "shown", come from attaching the bar, when the shield is
        // still 0. AddShield does not touch the bar itself; the 5 appears in the second group,
        // written by the one stepped frame.
        var expected = new List<string> { "colour", "position", "max 100", "health 100", "shield 0" };
        if (number)
            expected.Add("number 100");
        expected.AddRange(new[] { "shown", "position", "max 100", "health 100", "shield 5" });
        if (number)
            expected.Add("number 100");
        expected.Add("shown");
        Assert.Equal(expected, bar.calls);

        c.TakeDamage(1000);
        // No frame is stepped after the blow, so the bar is hidden by the death itself and not by
        // the next update.
        Assert.Equal("hidden", bar.calls[^1]);
    }

    [Fact]
    public void A_frozen_character_keeps_its_bar_but_not_its_logic()
    {
        var c = Spawn(3f, 3f, side: 0);
        var bar = new RecordingBar();
        c.SetHealthBar(bar);
        c.SetInvincible(0.1f, showEffect: false);
        c.Move(new Sightline.Geometry.Vec2(9f, 3f));

        c.SetEnableUpdate(false);
        // Thirty frames are about half a second, well past the 0.1 of invincibility, so a
        // character still invincible shows that its timer stood still.
        Frames(30);

        Assert.True(c.IsInvincible());
        Assert.Equal(3f, c.GetPosition().x);
        // Attaching the bar makes at most seven calls, one of them a position. Skipping those
        // leaves only updates made while frozen.
        Assert.Contains("position", bar.calls.Skip(7));
    }
}
