/*
 * Applies boosters of each kind to a spawned character and checks their effect, how long they last
 * and how they combine. The constructor writes the booster data, builds the factory and replaces
 * the view hook with one that records what is pushed. Tests then create a level, spawn a player
 * and go through Give, which looks a booster up by name and applies it at once. Durations are
 * checked by running frames, 60 to the second.
 */
using Sightline.Engine;
using Sightline.Game.Characters;
using Sightline.Game.Characters.Boosters;
using Sightline.Game.Play;
using Sightline.Game.Tests.Roles;

namespace Sightline.Game.Tests.Boosters;

public sealed class BoosterTests : RolesArena
{
    /// <summary>
    /// Filled by the hook set in the constructor; an empty list means that no switch was offered.
    /// </summary>
    private readonly List<(string Path, object? View)> _pushed = new();

    public BoosterTests()
    {
        SetData("boosters.dmg_timed", ("type", "boost"), ("attribute", "damage"), ("valueRel", 0.5f), ("duration", 5f),
            ("effectPrefab", "Effects/Invincibility"));
        SetData("boosters.dmg_level", ("type", "boost"), ("attribute", "damage"), ("valueRel", 0.5f));
        SetData("boosters.heal", ("type", "health"), ("value", 30));
        SetData("boosters.armour", ("type", "shield"), ("value", 50));
        SetData("boosters.wisdom", ("type", "xp"), ("value", 50));
        SetData("boosters.star", ("type", "invincibility"), ("duration", 2f));
        SetData("boosters.cloak", ("type", "invisibility"), ("duration", 2f));
        SetData("boosters.gun_other", ("type", "gun"), ("gunType", "othergun"));
        SetData("boosters.gun_same", ("type", "gun"), ("gunType", GUN));
        SetData("boosters.odd", ("type", "mystery"));
        game.BuildFactory();
        // The view is recorded and handed to the callback within the same call, so the offer can
        // be checked right after Give, without running a frame.
        GameHooks.PushView = (path, layer, loaded) =>
        {
            var view = new SwitchView();
            _pushed.Add((path, view));
            loaded?.Invoke(view);
        };
    }

    /// <summary>
    /// Keeps the arguments of Init so that a test can compare the current gun with the offered one.
    /// </summary>
    private sealed class SwitchView : IWeaponSwitchView
    {
        public (string Current, string Gun)? offer;

        public void Init(string currentWeaponType, string gunType) => offer = (currentWeaponType, gunType);
    }

    /// <summary>
    /// The name must be a known one, since GetBooster gives null otherwise. Lookup and use stay
    /// together because the next lookup may set up the same object anew.
    /// </summary>
    private void Give(Character c, string name) => game.GetBooster(name)!.Apply(c);

    [Theory]
    [InlineData("heal", 50, 80, 0, 0)]
    [InlineData("heal", 90, 100, 0, 0)]    // capped at the maximum
    [InlineData("heal", 100, 100, 0, 0)]   // full health: nothing
    [InlineData("armour", 100, 100, 500, 550)] // no upper limit
    [InlineData("wisdom", 60, 60, 10, 10)] // experience changes nothing in the level
    public void Health_shield_and_xp_boosters(string name, int health, int healthAfter, int shield, int shieldAfter)
    {
        Level();
        var player = SpawnPlayer(4f, 4f);
        // Set directly to give each row its starting point: a heal of 30 takes 50 to 80, but 90
        // only to 100.
        player.health = health;
        player.shield = shield;

        Give(player, name);

        Assert.Equal(healthAfter, player.GetHealth());
        Assert.Equal(shieldAfter, player.GetShield());
        Assert.Equal(1f, player.GetDamageScale());
    }

    [Fact]
    public void A_timed_boost_runs_out_on_scaled_time_and_its_effect_then_removes_itself()
    {
        Level();
        var player = SpawnPlayer(4f, 4f);

        Give(player, "dmg_timed");
        var booster = Assert.Single(player.timedBoosters);
        var effect = booster.GetVisualEffect();
        Assert.NotNull(effect);
        Assert.Equal(1.5f, player.GetDamageScale(), 4);

        Time.TimeScale = 0.5f;
        Frames(540); // 9 s of real time is 4.5 s of game time
        Assert.Equal(1.5f, player.GetDamageScale(), 4);
        // Two more real seconds add one game second, making 5.5 in all, which is past the duration
        // of 5.
        Frames(120);
        Assert.Equal(1f, player.GetDamageScale(), 4);
        Assert.Empty(player.timedBoosters);
        // The visual effect outlives its booster, so the character's list is empty while the
        // effect still exists.
        Assert.False(effect!.IsDestroyed);
        // These frames are 2.5 real seconds, or 1.25 of game time, enough for the fade.
        Frames(150); // the effect's one second of fade-out, in game time
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void Boosts_stack_and_one_without_a_duration_lasts()
    {
        Level();
        var player = SpawnPlayer(4f, 4f);

        Give(player, "dmg_timed");
        Give(player, "dmg_level");
        // Relative values add up: 1 + 0.5 + 0.5 = 2, where multiplying would give 2.25.
        Assert.Equal(2f, player.GetDamageScale(), 4);

        // 400 frames are about 6.7 seconds, so the five-second boost is gone and the lasting one
        // remains.
        Frames(400);
        Assert.Equal(1.5f, player.GetDamageScale(), 4);
        Assert.Single(player.persistentBoosters, b => b.attribute == "damage");
    }

    [Fact]
    public void Invincibility_and_invisibility_last_their_time()
    {
        Level();
        var player = SpawnPlayer(4f, 4f);

        Give(player, "star");
        Give(player, "cloak");
        // TakeDamage returns the damage that counted: 0 while invincible, the full 30 afterwards.
        Assert.Equal(0, player.TakeDamage(30));
        Assert.True(player.IsInvisible());

        // About 2.17 seconds, just past the two that both boosters last.
        Frames(130);
        Assert.False(player.IsInvincible());
        Assert.False(player.IsInvisible());
        Assert.Equal(30, player.TakeDamage(30));
    }

    [Fact]
    public void A_gun_booster_offers_a_switch_only_for_another_gun()
    {
        SetData("weapons.othergun", ("prefab", "Weapons/Rifle"), ("damage", 1), ("shootRange", 4f), ("bulletSpeed", 20f), ("cycleTime", 1f));
        Level();
        var player = SpawnPlayer(4f, 4f);

        // The player already holds this gun, so no view may be pushed.
        Give(player, "gun_same");
        Assert.Empty(_pushed);

        Give(player, "gun_other");
        var (path, view) = Assert.Single(_pushed);
        Assert.Equal("UI/Views/WeaponSwitch", path);
        Assert.Equal((GUN, "othergun"), ((SwitchView)view!).offer);
    }

    [Fact]
    public void The_dead_get_nothing_and_unknown_names_or_kinds_give_no_booster()
    {
        Level();
        var player = SpawnPlayer(4f, 4f);
        // Kills the player before anything is given, so each booster below meets a dead character.
        player.TakeDamage(1000);

        foreach (var name in new[] { "heal", "armour", "dmg_level", "star", "cloak", "gun_other" })
            Give(player, name);

        Assert.Equal(0, player.GetHealth());
        Assert.Equal(0, player.GetShield());
        Assert.False(player.IsInvincible() || player.IsInvisible());
        Assert.DoesNotContain(player.persistentBoosters, b => b.attribute == "damage");
        Assert.Empty(_pushed);
        // "odd" has data but an unknown type, while "nothing" has no data at all; both give null.
        Assert.Null(game.GetBooster("odd"));
        Assert.Null(game.GetBooster("nothing"));
    }

    [Fact]
    public void Boosters_of_one_kind_share_one_object_set_up_for_the_latest_lookup()
    {
        var first = game.GetBooster("dmg_timed");
        var second = game.GetBooster("dmg_level");

        // A booster must be used before the next one of its kind is looked up, because the lookup
        // rewrites the same object.
        Assert.Same(first, second);
        var boost = Assert.IsType<NormalBooster>(second);
        Assert.Equal("boosters.dmg_level", boost.path);
        // The second entry has neither duration nor effect. Seeing -1 and an empty path proves
        // that the 5 seconds and the effect of the first lookup were cleared.
        Assert.Equal(-1f, boost.duration);
        Assert.Equal("", boost.effectPath);
    }
}
