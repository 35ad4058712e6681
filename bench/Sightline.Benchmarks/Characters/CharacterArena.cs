/*
 * Builds a complete, repeatable combat level in code for frame benchmarks. The constructor resets
 * the global runtime and data tree, writes weapon and character data, lays out walls for path
 * finding, sight and physics, and then spawns the fighters, which read that data by name. After
 * that the caller only has to step the runtime. The engine state is global, so one arena should
 * exist at a time, and Dispose puts back the previous resource root.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game;
using Sightline.Game.Characters;
using Sightline.Game.Contexts;
using Sightline.Geometry;
using Sightline.Geometry.Navigation;
using Sightline.Geometry.Visibility;
using Random = System.Random;

namespace Sightline.Benchmarks.Characters;

/// <summary>
/// A level of 40 fighters and the player on a 32 x 32 floor with wall blocks: everybody walks between random
/// free spots, keeps its view cone (and the player its firing cone) up to date and fires at the nearest enemy
/// it can see, so projectiles are always in flight.
/// </summary>
public sealed class CharacterArena : IDisposable
{
    public const int SIZE = 32;
    public const int ENEMIES = 40;
    private const float RADIUS = 0.4f;

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root from before the
    /// arena replaces it.
    /// </summary>
    private readonly string _savedRoot = Resources.Root;
    public readonly List<ArenaFighter> fighters = new();

    public CharacterArena(int seed = 11)
    {
        Runtime.Reset(seed: seed);
        Context.Reset();
        Resources.Root = Repo.Assets();
        Resources.ClearCache();

        // The node names must match the dataName and defaultWeapon that Spawn assigns. One damage
        // per bullet against a billion health keeps everybody alive, so the load stays constant.
        SetData("weapons.arenagun", ("prefab", "Weapons/Smg"), ("damage", 1), ("shootRange", 7f), ("bulletSpeed", 24f),
            ("cycleTime", 0.3f), ("bullets", 1), ("spread", 2f), ("inaccuracyStand", 2f), ("inaccuracyMove", 5f));
        SetData("characters.arena", ("shootAngle", 30f), ("fovAngle", 100f), ("fovRange", 8f), ("maxSpeed", 3f),
            ("rotateSpeed", 540f), ("maxHealth", 1000000000));

        var game = new GameObject("Game").AddComponent<Sightline.Game.Game>();
        game.width = game.height = SIZE;
        var walls = new List<Vec2[]>();
        // Both loops take the values 4, 12 and 20, which gives nine blocks; the first spans x 6 to
        // 8 and y 6 to 7.
        for (int bx = 4; bx < SIZE - 4; bx += 8)
        {
            for (int by = 4; by < SIZE - 4; by += 8)
                walls.Add(Block(bx + 2, by + 2, bx + 4, by + 3));
        }
        var pathFinder = new PathFinder(SIZE, SIZE, RADIUS);
        var visibility = new VisibilityChecker(SIZE, SIZE);
        foreach (var w in walls)
        {
            // Walls grow by the body radius for path finding, so a path for the fighter's centre
            // keeps its whole body clear: the first block becomes 5.6 to 8.4 by 5.6 to 7.4. Sight
            // and physics use the true outline. The corner order has to match Block.
            pathFinder.AddPolygon(new[]
            {
                new Vec2(w[0].x - RADIUS, w[0].y - RADIUS), new Vec2(w[1].x + RADIUS, w[1].y - RADIUS),
                new Vec2(w[2].x + RADIUS, w[2].y + RADIUS), new Vec2(w[3].x - RADIUS, w[3].y + RADIUS),
            });
            visibility.AddPolygon(w);
            var go = new GameObject("Wall");
            // Corners 0 and 2 are the minimum and maximum, so their midpoint is the centre. Plane
            // y becomes world z.
            go.Transform.Position = new Vector3((w[0].x + w[2].x) / 2f, 0f, (w[0].y + w[2].y) / 2f);
            go.AddComponent<BoxCollider>().Size = new Vector3(w[2].x - w[0].x, 1f, w[2].y - w[0].y);
        }
        // Both structures are finalized only after the last polygon is in, and before any fighter
        // is initialised with the game.
        pathFinder.SetupFinalize();
        visibility.SetupFinalize();
        game.pathFinder = pathFinder;
        game.visibilityChecker = visibility;

        var rng = new Random(seed);
        var free = new List<Vec2>();
        for (int x = 1; x < SIZE - 1; x++)
        {
            for (int y = 1; y < SIZE - 1; y++)
            {
                var p = new Vec2(x + 0.5f, y + 0.5f);
                // Drops cell centres less than one unit from a block. The first block removes x
                // 5.5 to 8.5 and y 5.5 to 7.5, twelve cells in all.
                if (!walls.Any(w => p.x > w[0].x - 1f && p.x < w[2].x + 1f && p.y > w[0].y - 1f && p.y < w[2].y + 1f))
                    free.Add(p);
            }
        }
        // The inclusive bound spawns 41 fighters: index 0 is the player on side 0 with a firing
        // cone, the rest are on side 1.
        for (int i = 0; i <= ENEMIES; i++)
        {
            var at = free[rng.Next(free.Count)];
            var f = Spawn(at, side: i == 0 ? 0 : 1, firingCone: i == 0, (float)rng.NextDouble() * 360f);
            f.goals = free;
            f.rng = new Random(seed + i);
            // All fighters share this one list while it is still being filled, so early ones also
            // see those added later. Side 1 has only the player to shoot at.
            f.enemies = fighters;
            f.Init(game);
            fighters.Add(f);
        }
    }

    public void Dispose()
    {
        Runtime.Reset();
        Context.Reset();
        Resources.Root = _savedRoot;
        Resources.ClearCache();
    }

    public int ProjectilesInFlight() => Sightline.Engine.Object.FindObjectsOfType<Projectile>().Length;

    private static void SetData(string node, params (string Key, ContextVariant Value)[] values)
    {
        foreach (var (key, value) in values)
            Context.Root.SetData(node + "." + key, value);
    }

    private static Vec2[] Block(float x0, float y0, float x1, float y1) =>
        new[] { new Vec2(x0, y0), new Vec2(x1, y0), new Vec2(x1, y1), new Vec2(x0, y1) };

    private static ArenaFighter Spawn(Vec2 at, int side, bool firingCone, float facing)
    {
        var go = new GameObject(side == 0 ? "Player" : "Enemy");
        // The object stays inactive while components are added and fields set, and is activated
        // once the wiring is complete.
        go.SetActive(false);
        go.Transform.LocalPosition = new Vector3(at.x, 0f, at.y);
        // Turns a plane angle into a yaw: facing 90 gives yaw 0, and facing 0 gives yaw 90.
        go.Transform.LocalRotation = Quat.Yaw(90f - facing);
        var display = new GameObject("Display");
        display.Transform.SetParent(go.Transform, false);
        display.AddComponent<MeshFilter>().primitive = PrimitiveType.Cylinder;
        var body = display.AddComponent<MeshRenderer>();
        var root = new GameObject("WeaponRoot");
        root.Transform.SetParent(display.Transform, false);
        root.Transform.LocalPosition = new Vector3(0f, 1f, 0.3f);

        var cones = new GameObject("Cones");
        cones.Transform.SetParent(go.Transform, false);
        var fov = cones.AddComponent<FieldOfView>();
        fov.viewMeshHolder = Holder("View", cones);
        if (firingCone)
            fov.weaponMeshHolder = Holder("Firing", cones);

        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<CircleCollider>().Radius = RADIUS;
        var c = go.AddComponent<ArenaFighter>();
        c.display = display.Transform;
        c.displayRenderer = body;
        c.weaponRoot = root.Transform;
        c.fieldOfView = fov;
        c.dataName = "arena";
        c.defaultWeapon = "arenagun";
        c.side = side;
        go.SetActive(true);
        return c;
    }

    private static MeshFilter Holder(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<MeshRenderer>().shading = Shading.Transparent;
        return go.AddComponent<MeshFilter>();
    }
}
