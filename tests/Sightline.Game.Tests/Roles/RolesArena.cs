using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.AI;
using Sightline.Game.App;
using Sightline.Game.Characters.Roles;
using Sightline.Game.Tests.Characters;

namespace Sightline.Game.Tests.Roles;

/// <summary>
/// The fighting arena with the roles on top: a player and enemies of a small "foe" kind, wired to the game as a
/// level load wires them, and AI descriptions made in code.
/// </summary>
public abstract class RolesArena : Arena
{
    protected const string FOE = "foe";

    protected RolesArena()
    {
        SetData("characters." + FIGHTER, ("takedownHealthRestore", 20));
        SetData("characters." + FOE, ("shootAngle", 20f), ("fovAngle", 120f), ("fovRange", 10f), ("maxSpeed", 3f),
            ("rotateSpeed", 360f), ("maxHealth", 100), ("shield", 0), ("alertRange", 5f), ("coin", 7));
    }

    /// <summary>The arena's walls and navigation, and a collision grid of its size (walls are not rasterised).</summary>
    protected void Level(int width = 16, int height = 16)
    {
        Build(width, height);
        game.collisionGrid = new System.Collections.BitArray(width * height);
    }

    protected Player SpawnPlayer(float x, float y, float facing = 0f)
    {
        var player = Spawn<Player>(x, y, side: 0, facing: facing);
        game.player = player;
        foreach (var enemy in game.enemies)
            enemy.SetPlayer(player);
        return player;
    }

    /// <summary>An enemy of the "foe" kind (or <paramref name="dataName"/>) driven by a behaviour of the game's table.</summary>
    protected Enemy SpawnEnemy(float x, float y, float facing = 0f, string behaviour = "none", int level = 1, string dataName = FOE)
    {
        var enemy = Spawn<Enemy>(x, y, side: 1, facing: facing, init: false);
        enemy.dataName = dataName;
        enemy.Init(game, level, behaviour);
        var player = game.player;
        enemy.SetPlayer(player);
        player?.AddEnemy(enemy);
        game.enemies.Add(enemy);
        return enemy;
    }

    /// <summary>Registers a description under <paramref name="name"/>: "basic" with one action per state.</summary>
    protected void Describe(string name, float searchTime, params (AIBehaviour.ActionType Type, string Kind, (string, string)[] Parameters)[] actions)
    {
        var data = ScriptableObject.CreateInstance<AIBehaviourData>();
        data.type = "basic";
        data.parameters = [new AIParameter { key = "search_time", value = searchTime.ToString(System.Globalization.CultureInfo.InvariantCulture) }];
        data.actions = actions.Select(a => new AIBehaviourData.Action
        {
            actionType = a.Type,
            actionData = new AIActionData
            {
                type = a.Kind,
                parameters = a.Parameters.Select(p => new AIParameter { key = p.Item1, value = p.Item2 }).ToArray(),
            },
        }).ToArray();
        game.aiBehaviourDataCache[name] = data;
    }

    protected static (string, string)[] None => [];

    /// <summary>Makes the body one the simulation moves, as in the shipped templates (trigger volumes need it).</summary>
    protected static void MakeDynamic(Sightline.Game.Characters.Character c) => c.GetComponent<Rigidbody>()!.IsKinematic = false;

    /// <summary>Loads one of the shipped data files into the tree and rebuilds the game's lists from it.</summary>
    protected void LoadShipped(string contextPath, string file)
    {
        new GameDataLoader(new GameIniReader()).LoadContext(contextPath, file, null);
        game.BuildFactory();
    }
}
