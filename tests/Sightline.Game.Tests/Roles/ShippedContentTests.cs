/*
 * Checks shipped templates and level files against the shipped balance data, so that a misspelt
 * name or a missing component fails here instead of in play. The constructor loads the weapon,
 * character and booster data, then each test walks a folder of templates or the booster list and
 * resolves the names it finds through the game's own lookup and factory methods. The folders are
 * listed at run time, so a newly added template is covered without touching the tests.
 */
using System.Text.RegularExpressions;
using Sightline.Engine;
using Sightline.Game.AI;
using Sightline.Game.Characters.Pickups;
using Sightline.Game.Characters.Roles;

namespace Sightline.Game.Tests.Roles;

/// <summary>The shipped fighters, pickups and AI descriptions fit the shipped balance data.</summary>
public sealed class ShippedContentTests : RolesArena
{
    public ShippedContentTests()
    {
        LoadShipped("weapons", "Data/weapons");
        LoadShipped("characters", "Data/characters");
        LoadShipped("boosters", "Data/boosters");
    }

    /// <summary>
    /// File names without extension serve as template names: "Prefabs/Pickups/X.json" gives "X",
    /// which callers append to the folder again to load it.
    /// </summary>
    private static IEnumerable<string> TemplateNames(string folder)
        => Directory.GetFiles(Path.Combine(Resources.Root, folder), "*.json").Select(Path.GetFileNameWithoutExtension)!;

    [Fact]
    public void Every_enemy_kind_sets_up_with_its_own_gun_and_behaviour()
    {
        Level();
        var player = game.CreateCharacter(new GameObject("Player").Transform, null)!.GetComponent<Player>()!;
        player.Init(game);
        game.player = player;
        // Sets collapse duplicates, so the counts at the end measure distinct guns, behaviours and
        // speeds; two kinds sharing a gun count once.
        var weapons = new HashSet<string>();
        var behaviours = new HashSet<string>();
        var speeds = new HashSet<float>();

        // The player's template lives in the same folder but has no Enemy component, so it would
        // fail the first assertion.
        foreach (var name in TemplateNames("Prefabs/Characters").Where(n => n != "Player"))
        {
            var enemy = game.CreateCharacter(new GameObject(name).Transform, null)?.GetComponent<Enemy>();
            Assert.True(enemy != null, name + " is an enemy template");
            enemy!.Init(game, 2, "");
            Assert.True(enemy.aiBehaviour != null, name + " has a behaviour");
            Assert.NotNull(enemy.fieldOfView);
            Assert.NotNull(enemy.explodeCoinPrefab?.GetComponent<Coin>());
            weapons.Add(enemy.GetWeaponType());
            behaviours.Add(enemy.behaviourName);
            speeds.Add(enemy.maxSpeed);
        }
        Assert.True(weapons.Count >= 4, "at least four enemy kinds with different guns");
        Assert.True(behaviours.Count >= 2 && speeds.Count >= 4);
    }

    [Fact]
    public void Every_behaviour_a_template_or_level_names_is_described()
    {
        // Seeding with "none" gets that description checked even if no template or level mentions
        // it.
        var names = new HashSet<string> { "none" };
        foreach (var name in TemplateNames("Prefabs/Characters"))
        {
            var enemy = game.GetPrefab("Prefabs/Characters/" + name)!.GetComponent<Enemy>();
            // Templates without an Enemy component, such as the player's, name no default
            // behaviour and are passed over.
            if (enemy != null)
                names.Add(enemy.defaultBehaviourName);
        }
        // Levels sit in a folder beside the resource root, not under it.
        var levels = Path.Combine(Resources.Root, "..", "levels");
        foreach (var file in Directory.GetFiles(levels, "*.level"))
        {
            // The name ends at the first character outside letters, digits, underscore and hyphen:
            // "behaviour=guard_2;" yields "guard_2".
            foreach (Match m in Regex.Matches(File.ReadAllText(file), @"behaviour=([A-Za-z0-9_-]+)"))
                names.Add(m.Groups[1].Value);
        }

        foreach (var name in names)
        {
            var data = game.GetAIBehaviourData(name);
            Assert.True(data != null, "AIBehaviours/" + name);
            // A description of type "none" is exempt from the factory check; any other type must
            // produce a behaviour.
            Assert.True(data!.type == "none" || game.CreateAIBehaviour(data.type) != null, name + " names a known kind");
            Assert.All(data.actions, a => Assert.NotNull(game.CreateAIAction(a.actionData.type)));
        }
    }

    [Fact]
    public void Every_pickup_gives_a_defined_booster()
    {
        foreach (var name in TemplateNames("Prefabs/Pickups"))
        {
            var pickup = game.GetPrefab("Prefabs/Pickups/" + name)!.GetComponent<Pickup>();
            Assert.True(pickup != null, name + " is a pickup");
            // A pickup of another kind yields an empty list, which Assert.All accepts, so a new
            // booster-giving kind needs its own arm here to be checked.
            var boosters = pickup switch
            {
                SinglePickup s => [s.boosterName],
                RandomPickup r => r.boosterNames.ToArray(),
                _ => Array.Empty<string>(),
            };
            Assert.All(boosters, b => Assert.True(game.GetBooster(b) != null, name + " gives " + b));
        }
    }

    [Fact]
    public void Every_booster_look_is_a_visual_effect_template()
    {
        foreach (var name in game.boosterList)
        {
            var path = game.GetBoosterContext(name)!.GetValueOrElse("effectPrefab", "");
            // A booster without an effect is valid and skipped; a named effect must load and carry
            // the VisualEffect component.
            if (path.Length > 0)
                Assert.True(game.GetPrefab("Prefabs/" + path)?.GetComponent<Sightline.Game.Characters.VisualEffect>() != null, name + ": " + path);
        }
    }

    [Fact]
    public void The_whole_shipped_body_turns_see_through_when_invisible()
    {
        Level();
        var player = game.CreateCharacter(new GameObject("Player").Transform, null)!.GetComponent<Player>()!;
        player.Init(game);

        player.SetInvisible(1f);

        // The count comes first because Assert.All passes on an empty list, which would hide a
        // body whose materials were never collected.
        Assert.True(player.materials.Count >= 3, "body, head and visor");
        Assert.All(player.materials, m => Assert.Equal(Sightline.Game.Characters.Character.INVISIBLE_ALPHA, m.Color.A, 4));
    }
}
