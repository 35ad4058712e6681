/*
 * Checks loading, unloading and listing of scenes, and which objects survive a load. Scenes are
 * JSON files that the tests write into their own assets folder, with Level and Menu ready for each
 * test. A load needs two frames, hence the Step(2) after most of them, while an unload is done
 * after one. Recorder components in the scenes show which hooks the loaded objects get.
 */
using Sightline.Engine.Tests.Runtime;

namespace Sightline.Engine.Tests.Scenes;

public class SceneTests : WorldTest
{
    public SceneTests()
    {
        // The static journal may still hold entries from an earlier test.
        Recorder.Journal.Clear();
        WriteAsset("Scenes/Level", """
            { "objects": [
                { "name": "Ground", "components": [ { "type": "Sightline.Engine.Tests.Runtime.Recorder" } ] },
                { "name": "Spawn", "position": [1, 0, 2], "children": [ { "name": "Marker" } ] } ] }
            """);
        // A scene file may also be one object without an "objects" list; it then becomes the root.
        WriteAsset("Scenes/Menu", """{ "name": "MenuRoot" }""");
    }

    [Fact]
    public void Additive_load_finishes_on_a_later_frame_and_builds_the_content()
    {
        var loaded = new List<string>();
        SceneManager.SceneLoaded += (s, mode) => loaded.Add(s.Name + ":" + mode);
        var op = SceneManager.LoadSceneAsync("Level", LoadSceneMode.Additive);
        Assert.False(op.IsDone);
        Step();
        Assert.False(op.IsDone);
        // After the first frame the scene cannot be found yet; it appears together with the
        // finished operation.
        Assert.Null(SceneManager.GetSceneByName("Level"));
        Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(new[] { "Level:Additive" }, loaded);

        var level = SceneManager.GetSceneByName("Level")!;
        Assert.True(level.IsLoaded);
        Assert.Equal(new[] { "Ground", "Spawn" }, level.GetRootGameObjects().Select(g => g.Name));
        Assert.Equal("Untitled", SceneManager.GetActiveScene().Name); // additive leaves the active scene alone
        Assert.Equal(new[] { "Ground:Awake", "Ground:OnEnable" }, Recorder.Take());
        // Marker has no position of its own, so its world position is that of its parent Spawn.
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), GameObject.Find("Spawn/Marker")!.Transform.Position);

        Assert.True(SceneManager.UnloadSceneAsync("Level") is { IsDone: false });
        Step();
        Assert.False(level.IsLoaded);
        // Ground's first frame is also its last, as the unload takes effect at the frame end. Its
        // Start falls into that frame too and is filtered out here.
        Assert.Equal(new[] { "Ground:Update", "Ground:LateUpdate", "Ground:OnDisable", "Ground:OnDestroy" }, Recorder.Take().Where(x => !x.EndsWith("Start")));
        Assert.Null(GameObject.Find("Ground"));
    }

    [Fact]
    public void Single_load_replaces_scenes_but_spares_objects_kept_across_loads()
    {
        var kept = new GameObject("Kept");
        var child = new GameObject("KeptChild");
        child.Transform.SetParent(kept.Transform);
        Object.DontDestroyOnLoad(child); // moves the whole root
        var dropped = new GameObject("Dropped");

        // Without a mode the load is a single one and replaces the loaded scenes.
        var op = SceneManager.LoadSceneAsync("Menu");
        Step(2);
        Assert.True(op.IsDone);
        Assert.Equal("Menu", SceneManager.GetActiveScene().Name);
        // The scene that holds the kept objects is not counted.
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.False(dropped);
        Assert.True(kept && child);
        Assert.Equal(SceneManager.DontDestroyOnLoadSceneName, kept.Scene!.Name);
        Assert.Same(kept, GameObject.Find("Kept"));

        var fresh = new GameObject("Fresh");
        // New objects go to the active scene, not to the one with the kept objects.
        Assert.Equal("Menu", fresh.Scene!.Name);
    }

    [Fact]
    public void Routine_waits_for_a_load_and_objects_exist_when_it_resumes()
    {
        var host = new GameObject("Host").AddComponent<Recorder>();
        GameObject? found = null;
        System.Collections.IEnumerator Boot()
        {
            yield return SceneManager.LoadSceneAsync("Level", LoadSceneMode.Additive);
            // Runs once, right after the resume, so found would stay null if the routine went on
            // before the objects existed.
            found = GameObject.Find("Ground");
        }
        host.StartCoroutine(Boot());
        Step(3);
        Assert.NotNull(found);
    }

    /// <summary>
    /// The cases are a scene without a file, a scene that is not loaded, and the last loaded scene,
    /// which may not be unloaded.
    /// </summary>
    [Theory]
    [InlineData("load", "Nowhere")]
    [InlineData("unload", "Nowhere")]
    [InlineData("unload", "Untitled")]
    public void Failing_operations_log_a_clear_error_and_still_complete(string kind, string name)
    {
        var op = kind == "load" ? SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive) : SceneManager.UnloadSceneAsync(name);
        Step(2);
        Assert.True(op.IsDone);
        Assert.Contains(name, op.Error);
        Assert.Contains(Errors, e => e.Contains(name));
        Assert.Equal("Untitled", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void Broken_scene_fails_naming_the_asset()
    {
        WriteAsset("Scenes/Broken", """{ "name": "X", "components": [ { "type": "NoSuchComponentType" } ] }""");
        var op = SceneManager.LoadSceneAsync("Broken", LoadSceneMode.Additive);
        Step(2);
        // The error names both the asset and the type that could not be resolved, and the count
        // below shows that no half-built scene is left behind.
        Assert.Contains("Scenes/Broken", op.Error);
        Assert.Contains("NoSuchComponentType", op.Error);
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void Loading_a_scene_twice_gives_independent_copies()
    {
        SceneManager.LoadSceneAsync("Level", LoadSceneMode.Additive);
        // Requested before the first has finished. Both are done after the same two frames, each
        // with its own Ground in its own scene.
        SceneManager.LoadSceneAsync("Level", LoadSceneMode.Additive);
        Step(2);
        var grounds = Object.FindObjectsOfType<Recorder>();
        Assert.Equal(2, grounds.Length);
        Assert.NotSame(grounds[0].GameObject.Scene, grounds[1].GameObject.Scene);
    }

    [Fact]
    public void Scenes_in_folders_are_named_by_file_and_found_by_name_or_path()
    {
        WriteAsset("Scenes/Levels/level_01", """{ "name": "Floor" }""");
        SceneManager.LoadSceneAsync("Levels/level_01", LoadSceneMode.Additive);
        Step(2);
        var scene = SceneManager.GetSceneByName("level_01")!;
        // Name is the last part of the path and Path the whole of it below Scenes; either one
        // finds the scene.
        Assert.Equal(("level_01", "Levels/level_01"), (scene.Name, scene.Path));
        Assert.Same(scene, SceneManager.GetSceneByName("Levels/level_01"));
        // Made active first, so that unloading it also tests the fallback to the remaining scene,
        // Untitled.
        Assert.True(SceneManager.SetActiveScene(scene));
        SceneManager.UnloadSceneAsync("Levels/level_01");
        Step();
        Assert.False(scene.IsLoaded);
        Assert.Equal("Untitled", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void Build_list_puts_the_start_scene_first_or_follows_the_list_file()
    {
        WriteAsset("Scenes/Boot", """{ "name": "Boot" }""");
        WriteAsset("Scenes/Levels/level_01", """{ "name": "Floor" }""");
        // With no list file, the scene files themselves make up the list, including those in
        // subfolders. Level and Menu come from the constructor.
        Assert.Equal(new[] { "Scenes/Boot.json", "Scenes/Level.json", "Scenes/Levels/level_01.json", "Scenes/Menu.json" },
            Enumerable.Range(0, SceneManager.SceneCountInBuildSettings).Select(SceneManager.GetScenePathByBuildIndex));
        Assert.Equal("Boot", BuildList.StartScene);

        // The comment line is skipped, and Gone is dropped because it has no file. The rest keep
        // the order of the list, so Menu becomes the start scene.
        File.WriteAllText(Path.Combine(AssetRoot, "Scenes", "BuildList.txt"), "# shipped scenes\nMenu\nLevels/level_01\nGone\n");
        Resources.ClearCache();
        Assert.Equal(new[] { "Scenes/Menu.json", "Scenes/Levels/level_01.json" }, BuildList.Scenes);
        Assert.Equal("Menu", BuildList.StartScene);
        // Two scenes are left, with indices 0 and 1, so 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.GetScenePathByBuildIndex(2));
    }

    [Fact]
    public void Releasing_unused_assets_ends_at_the_frame_end_and_keeps_shared_records()
    {
        WriteAsset("Data/channel", """{ "$type": "AnimatorController" }""");
        var record = Resources.Load<AnimatorController>("Data/channel");
        var op = Resources.UnloadUnusedAssets();
        Assert.False(op.IsDone);
        Step();
        Assert.True(op.IsDone);
        // The same instance comes back after the unload, so code that held on to the record and
        // code that loads it later share one object.
        Assert.Same(record, Resources.Load<AnimatorController>("Data/channel"));
    }

    /// <summary>
    /// Keeps one instance across loads: the first to wake claims Instance and is kept, and a later
    /// one destroys itself.
    /// </summary>
    private sealed class OnlyOne : Behaviour
    {
        /// <summary>
        /// Static, so it outlives the world reset and the test has to clear it before use.
        /// </summary>
        public static OnlyOne? Instance;

        protected override void Awake()
        {
            base.Awake();
            if (Instance != null)
            {
                Destroy(GameObject);
                // Destroy does not end the method. Without the return the duplicate would take
                // over Instance and be kept across loads.
                return;
            }
            Instance = this;
            DontDestroyOnLoad(GameObject);
        }

        protected override void Start()
        {
            base.Start();
            Recorder.Journal.Add(Name + ":Start");
        }
    }

    [Fact]
    public void A_duplicate_that_destroys_itself_in_awake_is_gone_before_it_starts()
    {
        OnlyOne.Instance = null;
        var first = new GameObject("First").AddComponent<OnlyOne>();
        // The plus sign separates a nested class from its outer class in a .NET type name.
        WriteAsset("Scenes/Dup", """{ "name": "Second", "components": [ { "type": "Sightline.Engine.Tests.Scenes.SceneTests+OnlyOne" } ] }""");
        // A single load, which First survives because its Awake marked it as kept.
        SceneManager.LoadSceneAsync("Dup");
        Step(2);
        Assert.Null(GameObject.Find("Second"));
        Step();
        Assert.Same(first, OnlyOne.Instance);
        Assert.True(first);
        // Second woke during the load but left no Start entry, and First started just once over
        // the three frames.
        Assert.Equal(new[] { "First:Start" }, Recorder.Take());
    }

    [Fact]
    public void A_failing_handler_does_not_fail_the_load()
    {
        SceneManager.SceneLoaded += (_, _) => throw new InvalidOperationException("handler broke");
        var op = SceneManager.LoadSceneAsync("Menu", LoadSceneMode.Additive);
        var completedToo = false;
        op.Completed += _ => throw new InvalidOperationException("completion broke");
        // Added after the handler that throws, so it shows that one failing handler does not stop
        // the next.
        op.Completed += _ => completedToo = true;
        Step(2);
        Assert.Null(op.Error);
        Assert.True(completedToo);
        Assert.NotNull(GameObject.Find("MenuRoot"));
        // One error from the SceneLoaded handler and one from the first Completed handler.
        Assert.Equal(2, Errors.Count(e => e.Contains("broke")));
    }
}
