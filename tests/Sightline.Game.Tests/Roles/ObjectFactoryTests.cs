/*
 * Covers how the game turns names into objects: placements into characters, and description files
 * into AI data. Lookups go through the game's caches, so repeated requests return the same
 * instance and failures are remembered as well. The damaged-file test swaps the resource root for
 * a temporary folder and clears the resource cache before looking anything up.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Characters.Roles;
using Sightline.Game.Tests.Foundation;

namespace Sightline.Game.Tests.Roles;

public sealed class ObjectFactoryTests : RolesArena
{
    /// <summary>
    /// The plan's y coordinate becomes world z, with the height left at zero.
    /// </summary>
    private static Transform Placement(string name, float x, float y)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0f, y);
        go.Transform.Rotation = Quat.Yaw(90f);
        return go.Transform;
    }

    [Fact]
    public void A_placement_becomes_its_template_and_goes_away_either_way()
    {
        var root = new GameObject("Objects").Transform;
        var known = Placement("grunt", 3.5f, 4.5f);
        var unknown = Placement("no_such_enemy", 5.5f, 4.5f);

        var made = game.CreateCharacter(known, root);
        var none = game.CreateCharacter(unknown, root);
        // Destroyed placements are checked after a frame has passed. The marker goes even when its
        // name has no template, so no stray object stays in the level.
        Frames(1);

        Assert.NotNull(made);
        Assert.NotNull(made!.GetComponent<Enemy>());
        Assert.Same(root, made.Transform.Parent);
        Assert.Equal(new Vector3(3.5f, 0f, 4.5f), made.Transform.Position);
        Assert.Null(none);
        Assert.True(known.GameObject.IsDestroyed);
        Assert.True(unknown.GameObject.IsDestroyed);
        // The missing template has a cache entry too, so the failed lookup is recorded rather than
        // forgotten.
        Assert.True(game.prefabCache.ContainsKey("Prefabs/Characters/no_such_enemy"));
        Assert.Same(game.GetPrefab("Prefabs/Characters/grunt"), game.GetPrefab("Prefabs/Characters/grunt"));
    }

    [Fact]
    public void Descriptions_are_loaded_once_and_unknown_names_give_none()
    {
        Assert.Same(game.GetAIBehaviourData("patrol"), game.GetAIBehaviourData("patrol"));
        Assert.Null(game.GetAIBehaviourData("no_such_behaviour"));
        Assert.Null(game.CreateAIBehaviour("none"));
        Assert.Null(game.CreateAIBehaviour("clever"));
        Assert.Null(game.CreateAIAction("teleport"));
    }

    [Theory]
    [InlineData("{ \"type\": ")]                         // cut short
    [InlineData("{ \"type\": \"basic\", \"actions\": 5 }")] // a field of the wrong shape
    public void A_damaged_description_or_template_is_logged_and_gives_none(string text)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        Directory.CreateDirectory(folder.File("AIBehaviours"));
        Directory.CreateDirectory(folder.File("Prefabs/Characters"));
        // Both files get the same damaged text, so the behaviour reader and the template reader
        // are each put through the same fault.
        File.WriteAllText(folder.File("AIBehaviours/broken.json"), text);
        File.WriteAllText(folder.File("Prefabs/Characters/broken.json"), text);
        Resources.Root = folder.Path;
        Resources.ClearCache();

        Assert.Null(game.GetAIBehaviourData("broken"));
        Assert.Null(game.GetPrefab("Prefabs/Characters/broken"));
        // One error comes from each lookup; the count staying at 2 after the repeated request
        // shows that the failure came from the cache.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("broken")));
        Assert.Null(game.GetAIBehaviourData("broken")); // remembered: not read again
        Assert.Equal(2, log.Errors.Count(e => e.Contains("broken")));
    }
}
