/*
 * Sets up a running game without a window for combat tests and resets the engine's global state
 * afterwards. The constructor resets the static engine, data and hook state, creates the game and
 * writes the test data; a derived test then declares walls, calls Build, spawns fighters and steps
 * time with Frames. Build reads the wall list only when called, so walls added later reach neither
 * the path finder nor the visibility checker. A recording fighter subclass logs combat callbacks
 * so that tests can check hits, kills, deaths and shots.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game.Characters;
using Sightline.Game.Contexts;
using Sightline.Game.Play;
using Sightline.Geometry;
using Sightline.Geometry.Navigation;
using Sightline.Geometry.Visibility;

namespace Sightline.Game.Tests.Characters;

/// <summary>
/// A headless level for fights: a running game on an open floor with optional wall blocks, the shipped object
/// templates, a small data tree of one gun, one melee weapon and one kind of fighter, and builders for fighters.
/// </summary>
public abstract class Arena : IDisposable
{
    protected const float Dt = 1 / 60f;
    protected const string GUN = "testgun";
    protected const string KNIFE = "testknife";
    protected const string FIGHTER = "fighter";

    protected readonly Game game;
    protected readonly List<string> sounds = new();
    /// <summary>
    /// Read in a field initializer, so before the constructor body points the root at the shipped
    /// assets; Dispose puts this value back.
    /// </summary>
    private readonly string _savedRoot = Resources.Root;
    private readonly List<Vec2[]> _walls = new();

    protected Arena()
    {
        // Static state is shared between tests, so the resets come first; placed after the lines
        // below, they would act on the new game and its data instead.
        Runtime.Reset();
        Runtime.ThrowExceptions = true;
        Context.Reset();
        GameHooks.Reset();
        Physics.ResetLayerCollisions();
        Resources.Root = ShippedAssets;
        Resources.ClearCache();
        Game.EnableMelee = true;

        game = new GameObject("Game").AddComponent<Game>();
        SetData("weapons." + GUN, ("prefab", "Weapons/Pistol"), ("damage", 10), ("shootRange", 8f), ("bulletSpeed", 20f),
            ("cycleTime", 0.5f), ("bullets", 1), ("spread", 0f), ("inaccuracyStand", 0f), ("inaccuracyMove", 0f), ("speedBoost", 0f));
        SetData("melees." + KNIFE, ("damage", 5), ("range", 1.5f), ("cycleTime", 1f));
        SetData("characters." + FIGHTER, ("shootAngle", 60f), ("fovAngle", 360f), ("fovRange", 10f), ("maxSpeed", 5f),
            ("rotateSpeed", 720f), ("maxHealth", 100), ("shield", 0));
        GameHooks.PlaySound = sounds.Add;
    }

    public virtual void Dispose()
    {
        GameHooks.Reset();
        Game.EnableMelee = true;
        Runtime.ThrowExceptions = false;
        Runtime.Reset();
        Context.Reset();
        Resources.Root = _savedRoot;
        Resources.ClearCache();
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Each pair becomes one entry under a dotted path: node weapons.testgun with key damage is
    /// stored as weapons.testgun.damage. The entries go into the shared root context, so a test
    /// must write its own before it initialises the fighter that reads them.
    /// </summary>
    protected static void SetData(string node, params (string Key, ContextVariant Value)[] values)
    {
        foreach (var (key, value) in values)
            Context.Root.SetData(node + "." + key, value);
    }

    /// <summary>A solid block from (x0, y0) to (x1, y1) of the ground plane: a collider and a wall of the level.</summary>
    protected void Wall(float x0, float y0, float x1, float y1)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = new Vector3((x0 + x1) / 2f, 0f, (y0 + y1) / 2f);
        go.AddComponent<BoxCollider>().Size = new Vector3(x1 - x0, 1f, y1 - y0);
        // Corner order matters: Build moves corner 0 towards lower x and y and corner 2 towards
        // higher, so x0 must be below x1 and y0 below y1 for the grown outline to enclose the
        // block.
        _walls.Add(new[] { new Vec2(x0, y0), new Vec2(x1, y0), new Vec2(x1, y1), new Vec2(x0, y1) });
    }

    /// <summary>Builds the level's path finder (walls grown by the walking radius) and visibility checker.</summary>
    protected void Build(int width = 16, int height = 16, float radius = 0.4f)
    {
        game.width = width;
        game.height = height;
        var pathFinder = new PathFinder(width, height, radius);
        var visibility = new VisibilityChecker(width, height);
        foreach (var w in _walls)
        {
            // The path finder gets an outline grown by the walking radius, so that a fighter's
            // centre keeps its distance: with 0.4, a block from 4 to 6 becomes 3.6 to 6.4. Sight
            // uses the block at its real size.
            pathFinder.AddPolygon(new[]
            {
                new Vec2(w[0].x - radius, w[0].y - radius), new Vec2(w[1].x + radius, w[1].y - radius),
                new Vec2(w[2].x + radius, w[2].y + radius), new Vec2(w[3].x - radius, w[3].y + radius),
            });
            visibility.AddPolygon(w);
        }
        pathFinder.SetupFinalize();
        visibility.SetupFinalize();
        game.pathFinder = pathFinder;
        game.visibilityChecker = visibility;
    }

    /// <summary>A fighter standing at (x, y) facing <paramref name="facing"/> degrees, set up for the game.</summary>
    protected T Spawn<T>(float x, float y, int side, float facing = 0f, string weapon = GUN, string melee = "", bool init = true)
        where T : Character
    {
        // Built inactive so that the character wakes up with its template fields already set, as from a template.
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.Transform.LocalPosition = new Vector3(x, 0f, y);
        // Turns a ground-plane angle into a yaw that runs the opposite way: facing 0 gives yaw 90,
        // facing 90 gives yaw 0 and facing 180 gives yaw -90.
        go.Transform.LocalRotation = Quat.Yaw(90f - facing);
        var display = new GameObject("Display");
        display.Transform.SetParent(go.Transform, false);
        display.AddComponent<MeshFilter>().primitive = PrimitiveType.Cylinder;
        var body = display.AddComponent<MeshRenderer>();
        body.color = new Color(0.2f, 0.4f, 0.8f);
        var head = new GameObject("Head");
        head.Transform.SetParent(display.Transform, false);
        head.AddComponent<MeshFilter>().primitive = PrimitiveType.Sphere;
        head.AddComponent<MeshRenderer>().color = new Color(0.9f, 0.7f, 0.6f);
        var root = new GameObject("WeaponRoot");
        root.Transform.SetParent(display.Transform, false);
        root.Transform.LocalPosition = new Vector3(0f, 1f, 0.3f);
        var fov = new GameObject("FieldOfView").AddComponent<FieldOfView>();
        fov.Transform.SetParent(go.Transform, false);

        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<CircleCollider>().Radius = 0.4f;
        var c = go.AddComponent<T>();
        c.display = display.Transform;
        c.displayRenderer = body;
        c.weaponRoot = root.Transform;
        c.fieldOfView = fov;
        c.dataName = FIGHTER;
        c.defaultWeapon = weapon;
        c.defaultMelee = melee;
        c.side = side;
        go.SetActive(true);
        // Without init the fighter is active but has not been given its game, so the caller can
        // still change fields such as dataName and must then call Init itself.
        if (init)
            c.Init(game);
        return c;
    }

    protected Character Spawn(float x, float y, int side, float facing = 0f, string weapon = GUN, string melee = "")
        => Spawn<Character>(x, y, side, facing, weapon, melee);

    protected static void Frames(int count, float dt = Dt)
    {
        for (var i = 0; i < count; i++)
            Runtime.Step(dt);
    }

    protected static int LiveProjectiles() => Engine.Object.FindObjectsOfType<Projectile>().Count(p => !p.IsDestroyed);

    protected static string ShippedAssets { get; } = FindShippedAssets();

    /// <summary>
    /// The compiler fills in the path of this source file, since the call sits in the initializer
    /// above. The search climbs from the build output first and from the source folder second, and
    /// takes the first assets folder that holds LangList.txt; an assets folder without that file is
    /// passed over.
    /// </summary>
    private static string FindShippedAssets([CallerFilePath] string source = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(source) ?? "" })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "LangList.txt")))
                    return candidate;
            }
        }
        throw new InvalidOperationException("The game's assets folder was not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>A fighter that records what happens to it and what it does.</summary>
public class RecordingCharacter : Character
{
    public readonly List<int> damageTaken = new();
    public readonly List<(Character Other, int Damage)> damageDealt = new();
    public readonly List<Character> kills = new();
    public int deaths;
    public int shots;

    /// <summary>
    /// As in the other overrides, the base behaviour runs first and the record is made afterwards,
    /// so a callback raised inside the base call is recorded before the outer one.
    /// </summary>
    public override void OnTakeDamage(int damage)
    {
        base.OnTakeDamage(damage);
        damageTaken.Add(damage);
    }

    public override void OnDamage(Character other, int damage)
    {
        base.OnDamage(other, damage);
        damageDealt.Add((other, damage));
    }

    public override void OnKill(Character other)
    {
        base.OnKill(other);
        kills.Add(other);
    }

    public override void OnDeath()
    {
        base.OnDeath();
        deaths++;
    }

    public override void OnShoot()
    {
        base.OnShoot();
        shots++;
    }
}
