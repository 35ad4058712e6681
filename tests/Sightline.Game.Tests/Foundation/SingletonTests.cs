/*
 * Checks the singleton base classes through small concrete subclasses declared below the tests.
 * Each test runs in a fresh runtime whose asset root is a temporary folder holding one scene,
 * Next, and whose log is captured. A typical test makes or places instances, runs a frame so that
 * surplus copies are gone, then loads Next to see which instances outlive a scene change. Runtime,
 * Resources.Root and the singletons are shared static state, so the constructor and Dispose have
 * to set up and undo it in pairs.
 */
using Sightline.Engine;
using Sightline.Game.Foundation;

namespace Sightline.Game.Tests.Foundation;

public sealed class SingletonTests : IDisposable
{
    private readonly TempFolder _assets = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// the test redirects it.
    /// </summary>
    private readonly string _savedRoot = Resources.Root;
    private readonly LogCapture _log;

    /// <summary>
    /// Resets the runtime before anything is created, and writes the scene file that LoadNextScene
    /// needs. With ThrowExceptions on for the test, Dispose has to turn it off again.
    /// </summary>
    public SingletonTests()
    {
        Runtime.Reset();
        Runtime.ThrowExceptions = true;
        Resources.Root = _assets.Path;
        Directory.CreateDirectory(_assets.File("Scenes"));
        File.WriteAllText(_assets.File("Scenes/Next.json"), """{ "objects": [ { "name": "Floor" } ] }""");
        _log = new LogCapture();
    }

    /// <summary>
    /// The shared root goes back and the resource cache is emptied before the temporary folder is
    /// disposed, so later tests don't get resources cached from this one's assets.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        Runtime.ThrowExceptions = false;
        Runtime.Reset();
        Resources.Root = _savedRoot;
        Resources.ClearCache();
        _assets.Dispose();
    }

    /// <summary>
    /// Replaces the current scene, stepping at most five frames so that a load that never finishes
    /// fails the assertion instead of hanging the run. The error check matters too: a load may be
    /// done and still have failed.
    /// </summary>
    private static void LoadNextScene()
    {
        var load = SceneManager.LoadSceneAsync("Next", LoadSceneMode.Single);
        for (var i = 0; i < 5 && !load.IsDone; i++)
            Runtime.Step(1 / 60f);
        Assert.True(load.IsDone);
        Assert.Null(load.Error);
    }

    [Fact]
    public void A_second_persistent_singleton_destroys_its_object_and_the_first_survives_scene_changes()
    {
        // The counter is static and would otherwise carry over set-ups from earlier use.
        TestSoundSystem.SetUps = 0;
        var holder = new GameObject("Systems");
        var first = new GameObject("Sound");
        // Parenting the first object makes the later null check on Parent meaningful: the
        // persistent singleton must have detached itself from the holder.
        first.Transform.SetParent(holder.Transform);
        var sound = first.AddComponent<TestSoundSystem>();
        var second = new GameObject("Sound again").AddComponent<TestSoundSystem>();
        // The surplus object is checked only after a frame has run, not straight after
        // AddComponent.
        Runtime.Step(1 / 60f);

        Assert.Same(sound, TestSoundSystem.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Equal(1, TestSoundSystem.SetUps);
        Assert.Null(sound.Transform.Parent);

        LoadNextScene();

        Assert.True(Sightline.Engine.Object.Alive(sound));
        Assert.Same(sound, TestSoundSystem.Instance);
    }

    [Fact]
    public void An_auto_created_persistent_singleton_is_made_on_first_access_and_survives_scene_changes()
    {
        var app = TestGameApplication.Instance;

        Assert.Equal("TestGameApplication", app.GameObject.Name);
        // First access creates the object, names it after its type and leaves this plain log
        // entry, which is not an error.
        Assert.Contains((LogType.Log, "[Vantry]Don't have TestGameApplication on Scene"), _log.Entries);
        Assert.Same(app, TestGameApplication.Instance);

        LoadNextScene();

        Assert.True(Sightline.Engine.Object.Alive(app));
        Assert.Same(app, TestGameApplication.Instance);
        Assert.Single(Sightline.Engine.Object.FindObjectsOfType<TestGameApplication>());
    }

    [Fact]
    public void With_two_placed_the_first_found_is_used_and_the_surplus_is_reported()
    {
        var first = new GameObject("One").AddComponent<TestGameApplication>();
        new GameObject("Two").AddComponent<TestGameApplication>();

        // Both objects exist before Instance is first read, so this read has to choose between
        // them, and it also produces the error checked next.
        Assert.Same(first, TestGameApplication.Instance);
        Assert.Contains("[Vantry]There is more than one TestGameApplication in the scene.", _log.Errors);

        // Unlike the object named Two, this one arrives when an instance has already been settled,
        // and its whole GameObject is gone after a frame.
        var late = new GameObject("Late").AddComponent<TestGameApplication>();
        Runtime.Step(1 / 60f);
        Assert.True(late.GameObject.IsDestroyed);
        Assert.Same(first, TestGameApplication.Instance);
    }

    [Fact]
    public void A_scene_bound_auto_singleton_goes_with_its_scene_and_is_made_again()
    {
        var service = TestSceneService.Instance;

        LoadNextScene();

        Assert.False(Sightline.Engine.Object.Alive(service));
        // HasInstance is asked before Instance, because reading Instance would create a
        // replacement and hide the loss.
        Assert.False(TestSceneService.HasInstance);
        var again = TestSceneService.Instance;
        Assert.NotSame(service, again);
        Application.Quit();
        Assert.False(TestSceneService.HasInstance);
    }

    [Fact]
    public void A_second_singleton_component_removes_itself_and_the_first_is_scene_bound()
    {
        var first = new GameObject("Machine").AddComponent<TestStateMachine>();
        var holder = new GameObject("Other");
        var second = holder.AddComponent<TestStateMachine>();
        Runtime.Step(1 / 60f);

        Assert.Same(first, TestStateMachine.Instance);
        Assert.True(second.IsDestroyed);
        // This base class removes just the surplus component; the object carrying it stays, unlike
        // with the persistent singletons.
        Assert.False(holder.IsDestroyed);

        LoadNextScene();

        Assert.Null(TestStateMachine.Instance);
    }

    [Fact]
    public void A_plain_singleton_is_made_once_on_first_access()
    {
        // Must be read before Instance, whose first access makes the object.
        var wasMade = TestDeviceInfo.HasInstance;
        var info = TestDeviceInfo.Instance;

        Assert.False(wasMade);
        Assert.Same(info, TestDeviceInfo.Instance);
        Assert.True(TestDeviceInfo.HasInstance);
    }

    [Fact]
    public void A_state_shows_its_interface_while_entered_or_resumed_and_is_reachable_while_alive()
    {
        var gui = new GameObject("Gui");
        var state = new GameObject("Menu").AddComponent<TestMenuState>();
        state.guiMain = gui;

        Assert.Same(state, TestMenuState.Instance);
        var shown = new List<bool>();
        // Runs onExit first, so the interface must go from hidden to shown, then hidden by
        // onSuspend and shown by onResume: false, true, false, true.
        foreach (var step in new Action[] { state.onExit, state.onEnter, state.onSuspend, state.onResume })
        {
            step();
            shown.Add(gui.ActiveSelf);
        }
        Assert.Equal([false, true, false, true], shown);

        // Immediate destruction lets the next line expect a null Instance without stepping a
        // frame.
        Sightline.Engine.Object.DestroyImmediate(state.GameObject);
        Assert.Null(TestMenuState.Instance);
    }
}

public sealed class TestSoundSystem : SingletonPersistent<TestSoundSystem>
{
    public static int SetUps;

    /// <summary>
    /// The base call comes first, as IsDuplicate is read after it. A duplicate returns before the
    /// counter, which is how the test with two sound systems ends at 1.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate)
            return;
        SetUps++;
    }
}

public sealed class TestGameApplication : SingletonPersistentAutoCreate<TestGameApplication>
{
}

public sealed class TestSceneService : SingletonAutoCreate<TestSceneService>
{
}

public sealed class TestStateMachine : SingletonComponent<TestStateMachine>
{
}

public sealed class TestDeviceInfo : Singleton<TestDeviceInfo>
{
}

public sealed class TestMenuState : IState<TestMenuState>
{
}
