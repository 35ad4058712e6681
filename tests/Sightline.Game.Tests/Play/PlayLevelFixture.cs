/*
 * Sets up a game that runs from a temporary assets folder, for tests that play whole levels. The
 * constructor points the engine's resources and the saved data at temporary folders, copies in a
 * few shipped files, writes a minimal player and enemy with their numbers, and replaces the game's
 * hooks with recorders. A test then calls WriteRoom for each level, StartGame to load the scene
 * and install the list, and RunUntil to step frames. The redirected folders are static state
 * shared with other tests, so Dispose puts the earlier values back.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Contexts;
using Sightline.Game.Foundation;
using Sightline.Game.Play;
using Sightline.Game.Tests.Foundation;
using Sightline.Geometry;
using Sightline.Geometry.Navigation;
using Sightline.Geometry.Serialization;
using Sightline.Geometry.Visibility;

namespace Sightline.Game.Tests.Play;

/// <summary>
/// A small assets folder with the shipped game scene and elevator, a bare player and enemy, and rooms written
/// on the spot; the view stack, sounds, ads and tracking are recorded through the game's hooks.
/// </summary>
public abstract class PlayLevelFixture : PlayTestBase
{
    protected readonly TempFolder Assets = new();
    protected readonly TempFolder Profile = new();
    protected readonly List<string> Views = new();
    protected readonly List<string> Sounds = new();
    protected readonly List<(string Name, string Value)> Events = new();
    protected readonly FakeHud Hud = new();
    protected int Interstitials;
    /// <summary>
    /// Read at the moment the lose screen is pushed, so a test can set it any time before the loss;
    /// left null, the game gets no view object.
    /// </summary>
    protected object? LoseView;
    /// <summary>
    /// View objects by path for screens other than the HUD and the lose screen; a path without an
    /// entry is answered with null.
    /// </summary>
    protected readonly Dictionary<string, object> ViewObjects = new();
    /// <summary>
    /// Field initialisers run before the constructor bodies, so these three hold the values from
    /// before the redirection.
    /// </summary>
    private readonly string _savedRoot = Resources.Root;
    private readonly string? _savedOverride = DataFolder.Override;
    private readonly Func<string> _savedStore = OfflineData.Folder;

    protected PlayLevelFixture()
    {
        Resources.Root = Assets.Path;
        // Assets cached from the earlier root would otherwise be served in place of the files
        // written here.
        Resources.ClearCache();
        DataFolder.Override = Profile.Path;
        // The store is closed before its folder changes, so that it is next opened in the
        // temporary profile.
        OfflineData.Close();
        OfflineData.Folder = () => Profile.Path;
        // The shipped scene and lift are used as they are, so tests that time the ride measure the
        // real thing.
        foreach (var shipped in new[] { "Scenes/Game.json", "Prefabs/GameTarget.json", "Prefabs/Elevator.json", "Animations/ElevatorDoors.json", "Prefabs/GamePath.json" })
            Write(shipped, File.ReadAllText(Path.Combine(ShippedAssets, shipped)));
        // The dataName and defaultWeapon fields tie the character to the "characters.player" and
        // "weapons.pistol" values set below. The enemy is tied to its own in the same way.
        Write("Prefabs/Characters/Player.json",
            """{ "name": "Player", "components": [ { "type": "Player", "fields": { "dataName": "player", "defaultWeapon": "pistol", "radius": 0.4 } } ] }""");
        Write("Prefabs/Characters/grunt.json",
            """{ "name": "grunt", "components": [ { "type": "Enemy", "fields": { "dataName": "grunt", "defaultWeapon": "pistol", "radius": 0.4 } } ] }""");
        var root = Context.Root;
        root.SetData("weapons.pistol.damage", 10);
        // A range and sight of 0.01 and a cycle of 100 keep the characters from fighting on their
        // own, so health changes when a test deals damage.
        root.SetData("weapons.pistol.shootRange", 0.01f);
        root.SetData("weapons.pistol.cycleTime", 100f);
        root.SetData("characters.player.maxHealth", 100);
        root.SetData("characters.player.maxSpeed", 4f);
        root.SetData("characters.grunt.maxHealth", 30);
        root.SetData("characters.grunt.fovRange", 0.01f);
        root.SetData("revive_coin_cost", 100);
        root.SetData("revive_coin_cost_add", 50);
        root.SetData("revive_coin_cost_add_inc", 25);

        // The callback is invoked inside the push itself, so a view is ready as soon as the game
        // has asked for it.
        GameHooks.PushView = (path, layer, loaded) =>
        {
            Views.Add(path);
            if (path == "UI/Views/HUD")
                loaded?.Invoke(Hud);
            else if (path == "UI/Views/Lose")
                loaded?.Invoke(LoseView);
            else
                loaded?.Invoke(ViewObjects.GetValueOrDefault(path));
        };
        GameHooks.PlaySound = Sounds.Add;
        GameHooks.SendEvent = (name, value) => Events.Add((name, value));
        // The ad is counted and finished in the same call, so the game carries on without waiting.
        GameHooks.ShowInterstitial = done =>
        {
            Interstitials++;
            done();
        };
    }

    public override void Dispose()
    {
        // The base class cleans up first, while the folders still exist. The store is closed
        // before its folder is switched back, and the temporary folders go last, when nothing
        // should be reading them any more.
        base.Dispose();
        OfflineData.Close();
        OfflineData.Folder = _savedStore;
        DataFolder.Override = _savedOverride;
        Resources.Root = _savedRoot;
        Resources.ClearCache();
        Assets.Dispose();
        Profile.Dispose();
    }

    protected static string ShippedAssets { get; } = FindShippedAssets();

    private static string FindShippedAssets()
    {
        // Climbs from the test binaries' folder to the drive's root. LangList.txt marks the right
        // "assets" folder, so another folder of that name on the way is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "LangList.txt")))
                return candidate;
        }
        throw new InvalidOperationException("The game's assets folder was not found above " + AppContext.BaseDirectory);
    }

    protected void Write(string path, string text)
    {
        var file = Assets.File(path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Throws a clear message when used before StartGame, instead of a null reference somewhere
    /// later.
    /// </summary>
    protected Game Game => Game.Instance ?? throw new InvalidOperationException("the game scene is not loaded");

    /// <summary>Loads the game scene and installs the level list.</summary>
    protected Game StartGame(params string[] levels)
    {
        SceneManager.LoadSceneAsync("Game", LoadSceneMode.Additive);
        // The scene loads over some frames, so up to ten are stepped until the game object
        // appears. The level does not begin here: the test calls Startup or BeginLevel itself.
        for (var i = 0; i < 10 && Game.Instance == null; i++)
            Runtime.Step(Dt);
        GameApplication.Instance.GenerateLevelList(levels);
        return Game;
    }

    /// <summary>Steps until the game is in state (or fails after maxSeconds of frames).</summary>
    protected void RunUntil(Game.State state, float maxSeconds = 10f)
    {
        var frames = (int)(maxSeconds / Dt);
        // The state is tested before each step, so a game already in the wanted state returns
        // without a frame passing. To see a state reached a second time, wait for a different one
        // in between.
        for (var i = 0; i < frames && Game.state != state; i++)
            Runtime.Step(Dt);
        Assert.Equal(state, Game.state);
    }

    protected void RunUntil(Func<bool> done, float maxSeconds = 10f)
    {
        var frames = (int)(maxSeconds / Dt);
        // The condition is called before each step and once more in the assertion, so it must give
        // the same answer when asked again.
        for (var i = 0; i < frames && !done(); i++)
            Runtime.Step(Dt);
        Assert.True(done(), "the condition was not reached in time");
    }

    /// <summary>
    /// An open room of width x height cells walled around its edge, with the player, optional elevators and
    /// enemies (position, active, level override), written as the level data file and its scene.
    /// </summary>
    protected void WriteRoom(string name, int width, int height, Vector2 player, Vector2? entry = null, Vector2? exit = null,
        (Vector2 At, bool Active, int Level)[]? enemies = null, string tutorial = "")
    {
        var scene = "Scene_" + name;
        var blocked = new List<int>();
        var walls = new List<Vec2[]>();
        for (var row = 0; row < height; row++)
        {
            for (var col = 0; col < width; col++)
            {
                // Inner cells are skipped, leaving the ring along the edge: 28 of the 64 cells in
                // an 8 x 8 room.
                if (row != 0 && col != 0 && row != height - 1 && col != width - 1)
                    continue;
                // Cells are numbered row by row: in a room 8 wide, row 1, column 7 is 1 x 8 + 7 =
                // 15.
                blocked.Add(row * width + col);
                walls.Add(new[] { new Vec2(col, row), new Vec2(col + 1, row), new Vec2(col + 1, row + 1), new Vec2(col, row + 1) });
            }
        }
        var pathFinder = new PathFinder(width, height, 0.4f);
        var checker = new VisibilityChecker(width, height);
        // The walls are one cell thick and a character's radius is 0.4, so its centre may come no
        // closer than 1.4 to the outer edge. The corners are listed counter-clockwise and then
        // reversed, because this outline encloses free floor rather than an obstacle.
        pathFinder.AddPolygon(new[] { new Vec2(1.4f, 1.4f), new Vec2(width - 1.4f, 1.4f), new Vec2(width - 1.4f, height - 1.4f), new Vec2(1.4f, height - 1.4f) }.Reverse().ToArray());
        // Sight has no body radius, so its outline lies on the wall faces themselves, at 1.
        checker.AddPolygon(new[] { new Vec2(1, 1), new Vec2(width - 1, 1), new Vec2(width - 1, height - 1), new Vec2(1, height - 1) }.Reverse().ToArray());
        // Both structures are finalised after their outlines are added and before they are written
        // to the file.
        pathFinder.SetupFinalize();
        checker.SetupFinalize();
        var data = new LevelNavigationData(scene, blocked.ToArray(), pathFinder, checker);
        var file = Assets.File("Levels/" + name + ".bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, data.ToBytes());

        // Rooms are described in 2D; the second coordinate becomes world z, with height 0.
        string P(Vector2 p) => $"[{p.X}, 0, {p.Y}]";
        // The object's name picks the character template, here the grunt prefab written by the
        // constructor. An inactive placement is still written, so tests can check that it makes no
        // enemy.
        var enemyJson = string.Join(",\n", (enemies ?? Array.Empty<(Vector2, bool, int)>()).Select(e =>
            $$"""{ "name": "grunt", "active": {{(e.Active ? "true" : "false")}}, "position": {{P(e.At)}}, "components": [ { "type": "EnemyOverrideLevel", "fields": { "level": {{e.Level}} } } ] }"""));
        // Each lift's text begins with a comma because it is appended after the last fixed child
        // of the level.
        var elevators = "";
        if (entry is Vector2 inAt)
            elevators += $$""", { "name": "EntryElevator", "template": "Prefabs/Elevator", "position": {{P(inAt)}}, "rotation": [0, 0, 0] }""";
        // The exit uses the same template as the entry, turned by 180 degrees and marked with
        // isExit.
        if (exit is Vector2 outAt)
            elevators += $$""", { "name": "ExitElevator", "template": "Prefabs/Elevator", "position": {{P(outAt)}}, "rotation": [0, 180, 0], "components": [ { "type": "Elevator", "fields": { "isExit": true } } ] }""";
        // With two dollar signs a single brace is plain JSON and a double one inserts a value.
        // Each "$ref" names another object of this scene, so the names here and in the children
        // below must stay the same. The lift references are written when that lift exists.
        Write($"Scenes/{scene}.json", $$"""
            { "objects": [ { "name": "Level",
              "components": [
                { "type": "Level", "fields": { "levelName": "{{name}}", "width": {{width}}, "height": {{height}}, "radius": 0.4, "tutorialName": "{{tutorial}}",
                  "playerPlacement": { "$ref": "Player" }, "enemyPlacements": { "$ref": "Enemies" }, "pickupPlacements": { "$ref": "Pickups" },
                  "objectRoot": { "$ref": "Objects" }
                  {{(entry != null ? ", \"elevatorIn\": { \"$ref\": \"EntryElevator\" }" : "")}}
                  {{(exit != null ? ", \"elevatorOut\": { \"$ref\": \"ExitElevator\" }" : "")}} } },
                { "type": "BoxCollider", "fields": { "isTrigger": true, "center": [{{width / 2f}}, 0, {{height / 2f}}], "size": [{{width}}, 1, {{height}}] } } ],
              "children": [
                { "name": "Player", "position": {{P(player)}} },
                { "name": "Enemies", "children": [ {{enemyJson}} ] },
                { "name": "Pickups", "children": [ { "name": "nothing_here", "position": [2.5, 0, 2.5] } ] },
                { "name": "Objects" }
                {{elevators}}
              ] } ] }
            """);
    }

    /// <summary>Records what the game asks of its HUD; a notify circle ends at once.</summary>
    protected sealed class FakeHud : IGameHud
    {
        public int Inits;
        /// <summary>
        /// Starts at -1, outside the range of a progress value, so a bar that was never updated can
        /// be told apart.
        /// </summary>
        public float Progress = -1;
        public readonly List<Component> Circles = new();
        public readonly List<Vector2> Unreachable = new();

        public void Init(Game game) => Inits++;

        public void UpdateProgressBar(float progress, bool immediate) => Progress = progress;

        public void SetupHealthBars(Game game)
        {
        }

        public void RemoveHealthBar(Component healthBar)
        {
        }

        public void DisplayDamage(int damage, Color color, Vector3 worldPos)
        {
        }

        public void ShowCollectedDisplay(Vector3 worldPos, Context context, string path)
        {
        }

        public void ShowCoinCount(Component player, int totalCoinGain)
        {
        }

        public void ShowNotifyCircle(Component around, Color color, Action? onEnd)
        {
            Circles.Add(around);
            // Play can wait for the circle to finish, so the end is reported at once to keep
            // levels moving.
            onEnd?.Invoke();
        }

        public void ShowResetButton(bool show)
        {
        }

        public void ShowUnreachable(Vector2 screen) => Unreachable.Add(screen);
    }
}
