/*
 * Pins down which hooks a behaviour gets, in which order and in which frame, as objects are
 * created, switched, reparented and destroyed. Recorder components write their hooks to a static
 * journal, and Recorder.Take returns and empties it, so an assertion covers what happened since
 * the last Take. Step runs whole frames; hooks seen without a Step in between were run directly by
 * the call before.
 */
namespace Sightline.Engine.Tests.Runtime;

public class LifecycleTests : WorldTest
{
    /// <summary>
    /// The journal is static and outlives the world reset in the base constructor, so entries of an
    /// earlier test have to go.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void Hooks_run_in_order_over_a_behaviours_life()
    {
        var go = new GameObject("A");
        go.AddComponent<Recorder>();
        // Both hooks ran inside AddComponent; Start waits for the first frame.
        Assert.Equal(new[] { "A:Awake", "A:OnEnable" }, Recorder.Take());

        Step();
        Assert.Equal(new[] { "A:Start", "A:Update", "A:LateUpdate" }, Recorder.Take());
        Step();
        Assert.Equal(new[] { "A:Update", "A:LateUpdate" }, Recorder.Take());

        // The two hooks come from the SetActive calls themselves. The frame in between adds no
        // Update, and Start is not repeated later.
        go.SetActive(false);
        Step();
        go.SetActive(true);
        Assert.Equal(new[] { "A:OnDisable", "A:OnEnable" }, Recorder.Take());

        Object.Destroy(go);
        // Destroy has only scheduled the end: the object counts as alive and gets one more Update
        // and LateUpdate before its last hooks.
        Assert.True(Object.Alive(go));
        Step();
        Assert.Equal(new[] { "A:Update", "A:LateUpdate", "A:OnDisable", "A:OnDestroy" }, Recorder.Take());
        Assert.False(go);
        Step();
        Assert.Empty(Recorder.Take());
    }

    [Fact]
    public void Inactive_object_delays_awake_and_disabled_behaviour_gets_awake_only()
    {
        var go = new GameObject("A");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        Step();
        Assert.Empty(Recorder.Take());

        r.Enabled = false;
        // Awake depends on the object being active and ignores Enabled, while OnEnable and Start
        // wait until the behaviour is enabled as well.
        go.SetActive(true);
        Step();
        Assert.Equal(new[] { "A:Awake" }, Recorder.Take());

        r.Enabled = true;
        Assert.Equal(new[] { "A:OnEnable" }, Recorder.Take());
        Step();
        Assert.Equal(new[] { "A:Start", "A:Update", "A:LateUpdate" }, Recorder.Take());
    }

    [Fact]
    public void Behaviour_added_during_update_starts_and_updates_from_the_next_frame()
    {
        var spawner = new GameObject("S").AddComponent<Recorder>();
        Step();
        Recorder.Take();
        spawner.OnUpdate = s =>
        {
            // Clears itself first, or S would spawn another B in each later frame.
            s.OnUpdate = null;
            new GameObject("B").AddComponent<Recorder>();
        };
        Step();
        // B wakes in the middle of S's Update but gets neither Update nor LateUpdate in this
        // frame.
        Assert.Equal(new[] { "S:Update", "B:Awake", "B:OnEnable", "S:LateUpdate" }, Recorder.Take());
        Step();
        // The hooks run in phases over all objects: the pending Start, then both Updates, then
        // both LateUpdates.
        Assert.Equal(new[] { "B:Start", "S:Update", "B:Update", "S:LateUpdate", "B:LateUpdate" }, Recorder.Take());
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivation_respects_own_flags()
    {
        var root = new GameObject("Root");
        var mid = new GameObject("Mid");
        var leaf = new GameObject("Leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        mid.AddComponent<Recorder>();
        leaf.AddComponent<Recorder>();
        Recorder.Take();

        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
        Assert.Equal(new[] { "Mid:OnDisable", "Leaf:OnDisable" }, Recorder.Take());

        // Leaf is already inactive through Root, so this changes its own flag without a hook, and
        // that flag holds it back when Root returns.
        leaf.SetActive(false);
        root.SetActive(true);
        Assert.True(mid.ActiveInHierarchy);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.Equal(new[] { "Mid:OnEnable" }, Recorder.Take());

        // Moving an active object under an inactive parent deactivates it too.
        var other = new GameObject("Other");
        other.AddComponent<Recorder>();
        Recorder.Take();
        // Leaf is still off by its own flag, although Root and Mid are active again.
        other.Transform.SetParent(leaf.Transform);
        Assert.Equal(new[] { "Other:OnDisable" }, Recorder.Take());
    }

    [Fact]
    public void Destroy_waits_for_frame_end_and_destroy_immediate_does_not()
    {
        var a = new GameObject("A");
        var child = new GameObject("Child");
        child.Transform.SetParent(a.Transform);
        child.AddComponent<Recorder>();
        var b = new GameObject("B");
        b.AddComponent<Recorder>();
        Step();
        Recorder.Take();

        Object.Destroy(a);
        Object.DestroyImmediate(b);
        Assert.Equal(new[] { "B:OnDisable", "B:OnDestroy" }, Recorder.Take());
        Assert.False(b);
        Assert.True(a);
        Assert.True(child);
        // What remains is the child's Recorder: B's went at once, while A and its subtree stay
        // findable until the frame ends.
        Assert.Single(Object.FindObjectsOfType<Recorder>());

        Step();
        Assert.Equal(new[] { "Child:Update", "Child:LateUpdate", "Child:OnDisable", "Child:OnDestroy" }, Recorder.Take());
        Assert.False(child);
        Assert.Empty(Object.FindObjectsOfType<Recorder>());
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_time()
    {
        var go = new GameObject("A");
        Object.Destroy(go, 0.5f);
        // Four frames of 0.1 s make 0.4 s, short of the 0.5 s delay. At time scale 0 the next 20
        // frames add nothing, and the one after that reaches 0.5 s.
        Step(4);
        Assert.True(go);
        Time.TimeScale = 0f;
        Step(20);
        Assert.True(go);
        Time.TimeScale = 1f;
        Step();
        Assert.False(go);
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var go = new GameObject("A");
        var r = go.AddComponent<Recorder>();
        Recorder.Take();
        Object.Destroy(r);
        Step();
        // Destroyed before its first frame: it never starts.
        Assert.Equal(new[] { "A:OnDisable", "A:OnDestroy" }, Recorder.Take());
        // Destroying the component takes it off the object, which itself lives on.
        Assert.True(go);
        Assert.Null(go.GetComponent<Recorder>());
    }

    [Fact]
    public void Application_messages_reach_live_behaviours_only()
    {
        new GameObject("On").AddComponent<Recorder>();
        new GameObject("Off").AddComponent<Recorder>().Enabled = false;
        Recorder.Take();
        // Both messages arrive during the call, with no frame needed. Off had its Awake but is
        // disabled, so it gets neither.
        Sightline.Engine.Runtime.SendApplicationPause(true);
        Application.Quit();
        Assert.Equal(new[] { "On:Pause:True", "On:Quit" }, Recorder.Take());
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Exceptions_in_hooks_are_logged_and_the_frame_goes_on()
    {
        var bad = new GameObject("Bad").AddComponent<Recorder>();
        // Recorder notes Update before it calls this handler, so the throw comes from inside the
        // hook. Good, which was added later, must still be updated in the same frame.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        new GameObject("Good").AddComponent<Recorder>();
        Step();
        Assert.Contains("Good:Update", Recorder.Take());
        Assert.Contains(Errors, e => e.Contains("boom"));

        // Tests may ask for the fault itself instead.
        Sightline.Engine.Runtime.ThrowExceptions = true;
        // The fault now leaves Step wrapped in a GameCodeException, with the original as its inner
        // exception.
        var e = Assert.Throws<GameCodeException>(() => Step());
        Assert.IsType<InvalidOperationException>(e.InnerException);
        bad.OnUpdate = null;
        Step(); // the world is still usable afterwards
    }

    [Fact]
    public void Find_queries_skip_inactive_unless_asked_and_never_see_templates()
    {
        WriteAsset("Prefabs/Thing", """{ "name": "Thing", "components": [ { "type": "Sightline.Engine.Tests.Runtime.Recorder" } ] }""");
        // Loading makes a template with a Recorder on it. The single hit below is Hidden, so the
        // template stays out even when inactive objects are asked for.
        Assert.NotNull(Resources.Load<GameObject>("Prefabs/Thing"));
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        Assert.Empty(Object.FindObjectsOfType<Recorder>());
        Assert.Single(Object.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.Null(Object.FindObjectOfType<Recorder>());
        Assert.Null(GameObject.Find("Thing"));
    }
}
