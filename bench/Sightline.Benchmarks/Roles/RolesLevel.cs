/*
 * Builds a seeded fight in the engine's static runtime, for a benchmark to step frame by frame.
 * The constructor resets the shared Runtime, Context and Resources state, loads the data, lays out
 * the walls, then uses Place to put the player and enemies on cells that NearWall leaves clear.
 * Because that state is static, building a second level resets it under the first, so dispose one
 * before making the next.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.App;
using Sightline.Game.Characters.Roles;
using Sightline.Game.Contexts;
using Sightline.Geometry;
using Sightline.Geometry.Navigation;
using Sightline.Geometry.Visibility;
using Random = System.Random;

namespace Sightline.Benchmarks.Roles;

/// <summary>
/// A level of the shipped fighters: the player and 40 (or any number of) enemies of every kind from their templates and the shipped
/// balance data, on a 32 x 32 floor with wall blocks, driven by their AI descriptions. Nobody can die, so the
/// fight (patrols, alerts, chases, shots) goes on for as long as the benchmark runs.
/// </summary>
public sealed class RolesLevel : IDisposable
{
    public const int SIZE = 32;
    public const int ENEMIES = 40;
    private const float RADIUS = 0.4f;
    private static readonly string[] Kinds = ["grunt", "scout", "brute", "sniper", "commander"];
    private static readonly string[] Behaviours = ["patrol", "chase", "guard"];

    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the root that the
    /// constructor is about to replace.
    /// </summary>
    private readonly string _savedRoot = Resources.Root;
    public readonly Sightline.Game.Game game;
    public readonly Player player;

    public RolesLevel(int seed = 7, int enemies = ENEMIES)
    {
        Runtime.Reset(seed: seed);
        Context.Reset();
        Resources.Root = Repo.Assets();
        Resources.ClearCache();
        var loader = new GameDataLoader(new GameIniReader());
        loader.LoadContext("weapons", "Data/weapons", null);
        loader.LoadContext("melees", "Data/melees", null);
        loader.LoadContext("boosters", "Data/boosters", null);
        loader.LoadContext("characters", "Data/characters", null);
        // Runs after the characters file is loaded, so these values replace the file's, and before
        // any character is placed.
        foreach (var kind in new[] { "player", "guard", "scout", "heavy", "sniper", "commander" })
            Context.Root.SetData("characters." + kind + ".maxHealth", "1000000000"); // data files load as text

        game = new GameObject("Game").AddComponent<Sightline.Game.Game>();
        game.width = game.height = SIZE;
        // Cell (x, y) is bit y * SIZE + x, true means blocked, and the bits start out false.
        game.collisionGrid = new System.Collections.BitArray(SIZE * SIZE);
        var pathFinder = new PathFinder(SIZE, SIZE, RADIUS);
        var visibility = new VisibilityChecker(SIZE, SIZE);
        // bx and by each take 4, 12 and 20, which gives nine blocks.
        for (var bx = 4; bx < SIZE - 4; bx += 8)
        {
            for (var by = 4; by < SIZE - 4; by += 8)
            {
                // Each block covers 2 x 1 cells: bx = by = 4 gives corners (6, 6) and (8, 7), so
                // grid bits 198 and 199.
                int x0 = bx + 2, y0 = by + 2, x1 = bx + 4, y1 = by + 3;
                // Grown by RADIUS on each side, here (5.6, 5.6) to (8.4, 7.4), while sight and the
                // collider use the bare block.
                pathFinder.AddPolygon([new(x0 - RADIUS, y0 - RADIUS), new(x1 + RADIUS, y0 - RADIUS), new(x1 + RADIUS, y1 + RADIUS), new(x0 - RADIUS, y1 + RADIUS)]);
                visibility.AddPolygon([new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)]);
                var wall = new GameObject("Wall");
                wall.Transform.Position = new Vector3((x0 + x1) / 2f, 0f, (y0 + y1) / 2f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(x1 - x0, 1f, y1 - y0);
                for (var x = x0; x < x1; x++)
                    for (var y = y0; y < y1; y++)
                        game.collisionGrid[y * SIZE + x] = true;
            }
        }
        // The floor's rim is wall too.
        for (var i = 0; i < SIZE; i++)
        {
            // Only the grid learns of the rim here; it gets no polygon or collider.
            game.collisionGrid[i] = game.collisionGrid[(SIZE - 1) * SIZE + i] = true;
            game.collisionGrid[i * SIZE] = game.collisionGrid[i * SIZE + SIZE - 1] = true;
        }
        pathFinder.SetupFinalize();
        visibility.SetupFinalize();
        game.pathFinder = pathFinder;
        game.visibilityChecker = visibility;

        // The order of Next calls fixes the layout: the player's cell, then a cell and a facing
        // per enemy. Cells are drawn with repetition, so characters can share one.
        var rng = new Random(seed);
        var free = new List<Vec2>();
        for (var x = 1; x < SIZE - 1; x++)
        {
            for (var y = 1; y < SIZE - 1; y++)
            {
                if (!game.collisionGrid[y * SIZE + x] && !NearWall(game, x, y))
                    free.Add(new Vec2(x + 0.5f, y + 0.5f));
            }
        }

        player = Place("Player", free[rng.Next(free.Count)], 90f).GetComponent<Player>()!;
        player.Init(game);
        game.player = player;
        for (var i = 0; i < enemies; i++)
        {
            var enemy = Place(Kinds[i % Kinds.Length], free[rng.Next(free.Count)], rng.Next(4) * 90f).GetComponent<Enemy>()!;
            // The cycles of 5 kinds, 4 numbers and 3 behaviours repeat together after 60 enemies;
            // i = 7 gives brute, 4, chase.
            enemy.Init(game, 1 + i % 4, Behaviours[i % Behaviours.Length]);
            enemy.SetPlayer(player);
            player.AddEnemy(enemy);
            game.enemies.Add(enemy);
        }
    }

    private GameObject Place(string template, Vec2 at, float facing)
    {
        var placement = new GameObject(template);
        placement.Transform.Position = new Vector3(at.x, 0f, at.y);
        // A facing of 90 becomes yaw 0, and 0 becomes yaw 90.
        placement.Transform.Rotation = Quat.Yaw(90f - facing);
        return game.CreateCharacter(placement.Transform, null)
               ?? throw new InvalidOperationException("No character template " + template);
    }

    private static bool NearWall(Sightline.Game.Game game, int x, int y)
    {
        // Callers pass 1 to SIZE - 2, so neighbours stay inside the grid.
        for (var dx = -1; dx <= 1; dx++)
            for (var dy = -1; dy <= 1; dy++)
                if (game.IsBlocked(x + dx, y + dy))
                    return true;
        return false;
    }

    public void Dispose()
    {
        Runtime.Reset();
        Context.Reset();
        // Restored before the cache is cleared, so later loads start empty under the old root.
        Resources.Root = _savedRoot;
        Resources.ClearCache();
    }
}
