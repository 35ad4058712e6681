/*
 * Checks how booster and weapon data become the game's lists, and how start boosters, guns and the
 * next weapon are picked from them. Tests write entries, call BuildFactory and then read the lists
 * or roll. Rolls are random, so they are repeated over many seeds: a rule has to hold for each
 * seed, not just for a lucky one.
 */
using Sightline.Engine;
using Sightline.Game.Tests.Roles;
using Random = Sightline.Engine.Random;

namespace Sightline.Game.Tests.Boosters;

public sealed class BoosterRollTests : RolesArena
{
    /// <summary>
    /// BuildFactory comes after the writes because the lists are built from the data present at
    /// that moment.
    /// </summary>
    private void Boosters(params (string Name, string Group, string Icon)[] boosters)
    {
        foreach (var (name, group, icon) in boosters)
            SetData("boosters." + name, ("type", "boost"), ("group", group), ("icon", icon));
        game.BuildFactory();
    }

    [Fact]
    public void Groups_are_read_as_substrings_and_one_booster_may_be_in_both_lists()
    {
        // Entry c names both groups in one string and so lands in both lists, while b lands in
        // neither. Both lists keep the order of the entries.
        Boosters(("a", "start", "ia"), ("b", "pickup", "ib"), ("c", "start,gun", "ic"), ("d", "gun", "id"));

        Assert.Equal(new[] { "a", "b", "c", "d" }, game.boosterList);
        Assert.Equal(new[] { "a", "c" }, game.startBoosterList);
        Assert.Equal(new[] { "ia", "ic" }, game.GetStartBoosterIconList());
        Assert.Equal(new[] { "c", "d" }, game.gunBoosterList);
    }

    [Fact]
    public void Neighbouring_reel_slots_always_differ_with_two_start_boosters()
    {
        Boosters(("a", "start", ""), ("b", "start", ""));
        var names = new string[3];
        for (var seed = 0; seed < 200; seed++)
        {
            // With two boosters, differing neighbours leave only a, b, a and b, a, b as possible
            // results.
            Random.InitState(seed);
            game.RollStartBoosterList(3, names, 0);
            Assert.NotEqual(names[0], names[1]);
            Assert.NotEqual(names[1], names[2]);
        }

        names[0] = "keep";
        // The last argument is the first slot to fill, so 1 leaves slot 0 untouched.
        game.RollStartBoosterList(3, names, 1);
        Assert.Equal("keep", names[0]);
    }

    [Fact]
    public void An_empty_start_group_rolls_empty_slots_instead_of_failing()
    {
        Boosters(("b", "pickup", ""));
        var names = new[] { "x", "y" };

        // The old names must be overwritten with empty strings, not left standing.
        game.RollStartBoosterList(2, names, 0);

        Assert.Equal(new[] { "", "" }, names);
    }

    [Theory]
    [InlineData(new[] { "g1" }, "g1", "g1")]   // nothing else to offer: the current one, at once
    [InlineData(new string[0], "g1", "")]      // no guns at all
    [InlineData(new[] { "g1", "g2" }, "g1", "g2")]
    public void A_gun_roll_never_answers_the_current_gun_when_another_exists(string[] guns, string current, string expected)
    {
        Boosters(guns.Select(g => (g, "gun", "")).ToArray());
        for (var seed = 0; seed < 50; seed++)
        {
            Random.InitState(seed);
            Assert.Equal(expected, game.RollGunBooster(current));
        }
    }

    [Fact]
    public void A_gun_roll_draws_every_other_gun()
    {
        Boosters(("g1", "gun", ""), ("g2", "gun", ""), ("g3", "gun", ""));
        var seen = new HashSet<string>();
        for (var seed = 0; seed < 100; seed++)
        {
            Random.InitState(seed);
            // Over 100 seeds both other guns must turn up and g2 must not; Order makes the
            // comparison independent of the draw order.
            seen.Add(game.RollGunBooster("g2"));
        }
        Assert.Equal(new[] { "g1", "g3" }, seen.Order());
    }

    [Fact]
    public void The_weapon_list_leaves_out_the_default_and_changing_weapon_wraps_round()
    {
        foreach (var gun in new[] { "default", "second", "third" })
            SetData("weapons." + gun, ("prefab", "Weapons/Pistol"), ("damage", 1), ("shootRange", 4f), ("bulletSpeed", 20f), ("cycleTime", 1f));
        game.BuildFactory();
        // The entry named "default" is missing from the list, and the arena's own gun comes first.
        Assert.Equal(new[] { GUN, "second", "third" }, game.weaponList);
        Level();
        var player = SpawnPlayer(4f, 4f);

        game.ChangeWeapon();
        Assert.Equal("second", player.GetWeaponType());
        // Two more changes go from second to third and then back to the first gun. The choice must
        // also be readable from both context values.
        game.ChangeWeapon();
        game.ChangeWeapon();
        Assert.Equal(GUN, player.GetWeaponType());
        Assert.Equal(GUN, Sightline.Game.Contexts.Context.Root.GetValueOrElse("weapon_type", ""));
        Assert.Equal(GUN, Sightline.Game.Contexts.Context.Root.GetValueOrElse("player.weapon", ""));
    }
}
