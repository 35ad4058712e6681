/*
 * Exercises UIManager's view stacks and request queue with small templates written to a temporary
 * folder, each holding one HookView. The manager's calls land in HookView's static log, and the
 * tests compare that log, the stack and the views' state after each request. Requests without
 * animations finish inside the call; for animated views a test reports the end of the animation
 * itself and then steps frames, so it decides exactly when a transition completes. The constructor
 * must set the resource root, reset the runtime and write the templates before a test pushes
 * anything.
 */
using Sightline.Engine;
using Sightline.Game.UI;
using Object = Sightline.Engine.Object;

namespace Sightline.Game.Tests.UI;

public sealed class ViewManagerTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets a folder of its own and can
    /// delete it without touching another's templates.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sightline-views-" + Guid.NewGuid().ToString("N"));
    private readonly string _oldRoot = Resources.Root;
    private readonly UIManager _ui;
    private readonly List<string> _loads = new();
    /// <summary>
    /// The log is static and outlives a test instance, so the constructor clears it before any view
    /// is pushed.
    /// </summary>
    private static List<string> Log => HookView.Log;

    public ViewManagerTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "UI", "Views"));
        Resources.Root = _root;
        Runtime.Reset();
        Runtime.ThrowExceptions = true;
        Template("A");
        Template("B");
        Template("C");
        Template("Anim", animated: true);
        Template("Full", fullscreen: true);
        Template("Full2", fullscreen: true);
        Template("FullAnim", fullscreen: true, animated: true, showDefault: false);
        Template("Soft", showDefault: false);
        HookView.Log.Clear();
        _ui = UIManager.Instance;
        // Counts template loads by path while still loading through Resources, so a test can tell
        // a load from a push.
        _ui.templateLoader = path =>
        {
            _loads.Add(path);
            return Resources.Load<GameObject>(path);
        };
    }

    public void Dispose()
    {
        Runtime.Reset();
        Resources.Root = _oldRoot;
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// In a string opened with two dollar signs only doubled braces interpolate, so the JSON's
    /// single braces stay literal. The booleans are spelled out because C# would format them as
    /// True and False, which JSON does not accept.
    /// </summary>
    private void Template(string name, bool animated = false, bool fullscreen = false, bool showDefault = true) =>
        File.WriteAllText(Path.Combine(_root, "UI", "Views", name + ".json"), $$"""
        { "name": "{{name}}", "components": [ { "type": "Sightline.Game.Tests.UI.HookView",
          "fields": { "animated": {{(animated ? "true" : "false")}}, "isFullscreen": {{(fullscreen ? "true" : "false")}},
                      "showDefault": {{(showDefault ? "true" : "false")}} } } ] }
        """);

    /// <summary>
    /// The callback writes to the same log as the hooks, so one comparison also fixes when the
    /// request completes relative to them.
    /// </summary>
    private void Push(string name, UILayer layer = UILayer.FOREGROUND) =>
        _ui.PushView("UI/Views/" + name, layer, view => Log.Add("pushed " + view.Name));

    private void Pop(UILayer layer = UILayer.FOREGROUND) => _ui.PopView(layer, () => Log.Add("popped"));

    /// <summary>
    /// Needs a view on the layer: the index from the end throws on an empty list.
    /// </summary>
    private UIView Top(UILayer layer = UILayer.FOREGROUND) => _ui.GetViews(layer)[^1];

    private static void Steps(int frames) => Runtime.Run(frames, Dt);

    private string[] Names(UILayer layer = UILayer.FOREGROUND) => _ui.GetViews(layer).Select(v => v.Name).ToArray();

    [Fact]
    public void Push_and_pop_call_the_hooks_in_order_and_finish_inside_the_call_without_animations()
    {
        Push("A");
        Push("B");
        Assert.Equal(new[]
        {
            "A.OnLoaded", "A.PlayShowAnimation", "A.OnShown", "A.OnActivated", "pushed A",
            "B.OnLoaded", "B.PlayShowAnimation", "B.OnShown", "B.OnActivated", "A.OnDeactivated", "pushed B",
        }, Log);
        Assert.Equal(new[] { "A", "B" }, Names());
        Assert.Same(_ui.GetLayerContainer(UILayer.FOREGROUND), Top().Transform.Parent);

        Log.Clear();
        var b = Top();
        Pop();
        // As in the push, the view taking over is activated before the one leaving is deactivated;
        // the leaving view hides and unloads only after that.
        Assert.Equal(new[] { "A.OnActivated", "B.OnDeactivated", "B.PlayHideAnimation", "B.OnUnloaded", "popped" }, Log);
        Assert.Equal(new[] { "A" }, Names());
        Steps(1);
        Assert.False(Object.Alive(b));
        Assert.True(_ui.IsReady());
    }

    [Fact]
    public void A_push_made_during_a_show_animation_starts_on_the_frame_after_the_first_push_completed()
    {
        Push("Anim");
        Push("A");
        Assert.True(_ui.IsInTransition());
        Assert.False(_ui.IsReady());
        Steps(5);
        Assert.DoesNotContain("A.OnLoaded", Log);
        // A view joins the stack only when its show has completed, so during the animation the
        // tests reach it through FindObjectOfType instead of Top.
        Assert.Empty(_ui.GetViews(UILayer.FOREGROUND));

        ((UIView)Object.FindObjectOfType<HookView>()!).OnEndPlayingAnimShow();
        // Reporting the end does not complete the push by itself: this frame completes it, and the
        // next one starts the queued push.
        Steps(1);
        Assert.Equal("pushed Anim", Log[^1]);
        Assert.DoesNotContain("A.OnLoaded", Log);
        Steps(1);
        Assert.Equal("pushed A", Log[^1]);
        Assert.Equal(new[] { "Anim", "A" }, Names());
        Assert.True(_ui.IsReady());
    }

    [Fact]
    public void A_pop_requested_during_a_push_pops_the_newly_pushed_view()
    {
        Push("A");
        Push("Anim");
        Pop();
        var anim = Object.FindObjectsOfType<HookView>().Single(v => v.Name == "Anim");
        anim.OnEndPlayingAnimShow();
        // One frame completes the push and the next starts the queued pop. Its hide animation then
        // holds back OnUnloaded and the callback until the test reports its end.
        Steps(2);
        Assert.Contains("Anim.PlayHideAnimation", Log);
        Assert.DoesNotContain("popped", Log);
        anim.OnEndPlayingAnimHide();
        Steps(1);
        Assert.Equal(new[] { "Anim.OnUnloaded", "popped" }, Log.TakeLast(2));
        Assert.Equal(new[] { "A" }, Names());
    }

    [Fact]
    public void GetTopView_during_a_transition_answers_after_the_earlier_requests_with_the_top_at_that_time()
    {
        var answers = new List<string?>();
        Push("A");
        _ui.GetTopView(UILayer.FOREGROUND, v => answers.Add(v?.Name));
        Push("Anim");
        _ui.GetTopView(UILayer.FOREGROUND, v => answers.Add(v?.Name));
        Push("B");
        _ui.GetTopView(UILayer.FOREGROUND, v => answers.Add(v?.Name));
        _ui.GetTopView(UILayer.OVERLAY, v => answers.Add(v?.Name ?? "none"));
        _ui.GetTopView(UILayer.FOREGROUND, null);
        // Only the first question was asked while the manager was idle, so it alone is answered
        // inside the call; the others wait behind the animation.
        Assert.Equal(new[] { "A" }, answers);

        Object.FindObjectsOfType<HookView>().Single(v => v.Name == "Anim").OnEndPlayingAnimShow();
        // One frame ends the animated push and five requests are queued behind it, so eight frames
        // leave room for one request per frame. The request with a null callback must also leave
        // the queue, or IsReady would stay false.
        Steps(8);
        Assert.Equal(new[] { "A", "Anim", "B", "none" }, answers);
        Assert.True(_ui.IsReady());
    }

    [Fact]
    public void A_popped_empty_layer_does_nothing_and_the_next_request_runs_on_the_following_frame()
    {
        Pop();
        Assert.True(_ui.IsReady());
        Assert.Empty(Log);

        Push("Anim");
        Pop(UILayer.OVERLAY);
        // The queue spans layers: this push goes to OVERLAY, yet it waits for the animation
        // running on FOREGROUND.
        Push("A", UILayer.OVERLAY);
        Object.FindObjectOfType<HookView>()!.OnEndPlayingAnimShow();
        Steps(2); // the push ends, then the empty pop runs and ends at once
        Assert.DoesNotContain("A.OnLoaded", Log);
        Steps(1);
        Assert.Equal("pushed A", Log[^1]);
        Assert.DoesNotContain("popped", Log);
    }

    [Fact]
    public void Full_screen_views_hide_what_they_cover_down_to_the_next_full_screen_one_and_restore_it_before_hiding()
    {
        Push("Soft");
        Push("FullAnim");
        var fullAnim = Object.FindObjectsOfType<HookView>().Single(v => v.Name == "FullAnim");
        fullAnim.OnEndPlayingAnimShow();
        Steps(2);
        Push("B");
        var b = Top();
        Assert.True(b.IsActive() && fullAnim.IsActive()); // a view that is not full-screen leaves the ones beneath visible

        Log.Clear();
        Push("Full");
        // B is switched off at once, while FullAnim below it has a hide animation to finish, which
        // keeps the push open.
        Assert.False(b.IsActive());
        Assert.Equal("FullAnim.PlayHideAnimation", Log[^1]);
        Assert.Equal(new[] { "Soft", "FullAnim", "B" }, Names()); // the new view joins the stack only once all is hidden
        fullAnim.OnEndPlayingAnimHide();
        Steps(1);
        Assert.Equal(new[] { "Soft", "FullAnim", "B", "Full" }, Names());
        Assert.DoesNotContain("Soft.PlayHideAnimation", Log); // the walk stops at the first full-screen view

        Log.Clear();
        Pop();
        Assert.True(b.IsActive());
        Assert.Equal("FullAnim.PlayShowAnimation", Log[^1]);
        // The covered views come back first: Full stays in place until FullAnim's show animation
        // has ended, so nothing is uncovered half shown.
        Assert.DoesNotContain("Full.PlayHideAnimation", Log);
        fullAnim.OnEndPlayingAnimShow();
        Steps(1);
        Assert.Equal(new[] { "Full.PlayHideAnimation", "Full.OnUnloaded", "popped" }, Log.TakeLast(3));
        Assert.Equal(new[] { "Soft", "FullAnim", "B" }, Names());
        Assert.DoesNotContain("Soft.PlayShowAnimation", Log);
    }

    [Fact]
    public void Popping_a_full_screen_view_reshows_views_down_to_the_next_full_screen_one()
    {
        Push("A");
        Push("Full");
        Push("Full2");
        var views = _ui.GetViews(UILayer.FOREGROUND);
        Assert.Equal(new[] { false, false, true }, views.Select(v => v.IsActive()));
        Pop();
        // The list was fetched before the pop and now has two entries, so GetViews hands out the
        // live stack. Full is visible again and stops the walk, which leaves A hidden until Full
        // goes too.
        Assert.Equal(new[] { false, true }, views.Select(v => v.IsActive()));
        Pop();
        Assert.True(views[0].IsActive());
    }

    [Fact]
    public void Lookups_find_the_lowest_view_of_a_type_and_templates_load_once()
    {
        Push("A");
        Push("B");
        Push("A");
        // Both views are of type HookView, so the type cannot tell them apart; the search starts
        // at the bottom of the stack and finds A at index 0.
        Assert.Equal("A", _ui.GetActiveView<HookView>(UILayer.FOREGROUND)!.Name);
        Assert.Same(_ui.GetViews(UILayer.FOREGROUND)[0], _ui.GetActiveView<UIView>(UILayer.FOREGROUND));
        Assert.Null(_ui.GetActiveView<HookView>(UILayer.OVERLAY));
        Assert.True(_ui.IsLayerEmpty(UILayer.OVERLAY));
        Assert.Equal(new[] { "UI/Views/A", "UI/Views/B" }, _loads);
    }

    [Fact]
    public void A_view_closing_itself_pops_itself_with_what_was_opened_over_it_and_a_second_close_does_nothing()
    {
        Push("A", UILayer.OVERLAY);
        Push("B", UILayer.OVERLAY);
        Push("C", UILayer.OVERLAY);
        // Copied to an array because the stack changes as views close; index 1 must still give B
        // afterwards.
        var views = _ui.GetViews(UILayer.OVERLAY).ToArray();
        views[2].OnClose();
        // C has already left the stack here. If the second close popped whatever was on top, B
        // would go too.
        views[2].OnClose();
        Assert.Equal(new[] { "A", "B" }, Names(UILayer.OVERLAY));

        Push("C", UILayer.OVERLAY);
        var b = views[1];
        b.OnClose(); // B and the C opened over it go; A stays
        Assert.Equal(new[] { "A" }, Names(UILayer.OVERLAY));
        b.OnClose();
        Assert.Equal(new[] { "A" }, Names(UILayer.OVERLAY));
    }

    [Fact]
    public void WaitForReady_ends_at_once_when_idle_and_otherwise_once_the_queue_has_drained()
    {
        // The wait is an enumerator driven by hand: MoveNext returning false means it has ended,
        // true that it would wait another frame.
        Assert.False(_ui.WaitForReady().MoveNext());

        Push("Anim");
        Push("A");
        var wait = _ui.WaitForReady();
        Assert.True(wait.MoveNext());
        Object.FindObjectOfType<HookView>()!.OnEndPlayingAnimShow();
        Steps(1);
        Assert.True(wait.MoveNext()); // the push has ended, the queued one has not run yet
        Steps(1);
        Assert.False(wait.MoveNext());
    }
    [Fact]
    public void A_screen_is_shown_once_a_second_push_of_it_is_dropped_while_it_is_up_or_on_its_way()
    {
        Push("Anim");
        Push("Anim"); // during its show
        Push("A");
        Push("A"); // queued twice
        Object.FindObjectOfType<HookView>()!.OnEndPlayingAnimShow();
        // Enough frames for the animation's end and for the three later pushes, whether a
        // duplicate is dropped when asked for or when its turn comes.
        Steps(4);
        Assert.Equal(new[] { "Anim", "A" }, Names());
        Push("A");
        Assert.Equal(new[] { "Anim", "A" }, Names());

        Top().OnClose(); // leaving: a new copy may come
        Push("A");
        Assert.Equal(new[] { "Anim", "A" }, Names());
        // One load for the first copy and one for the copy pushed after the close; the dropped
        // pushes never reached OnLoaded.
        Assert.Equal(2, Log.Count(l => l == "A.OnLoaded"));
    }

    [Fact]
    public void When_the_game_moves_on_the_views_of_the_earlier_moment_close_and_a_push_still_waiting_from_it_is_dropped()
    {
        Push("A");
        Push("Anim");
        Push("B"); // waits behind the animation
        // Beginning a moment does not touch the stack: A stays until CloseEarlierMoments is
        // called. What it changes is the fate of requests already under way, so B is never loaded
        // and Anim is unloaded without having been activated.
        _ui.BeginMoment();
        Push("C"); // asked for in the new moment
        var anim = Object.FindObjectsOfType<HookView>().Single(v => v.Name == "Anim");
        anim.OnEndPlayingAnimShow(); // shown, but for a moment that is over: it hides again
        Steps(1);
        Assert.Equal("Anim.PlayHideAnimation", Log[^1]);
        anim.OnEndPlayingAnimHide();
        Steps(4);
        Assert.Equal(new[] { "A", "C" }, Names());
        Assert.DoesNotContain("Anim.OnActivated", Log);
        Assert.Contains("Anim.OnUnloaded", Log);
        Assert.DoesNotContain("B.OnLoaded", Log);

        // C was pushed in the current moment, yet it goes too because it lies above A.
        _ui.CloseEarlierMoments(UILayer.FOREGROUND);
        Assert.Empty(Names()); // A went, and with it what lay over it
    }

    [Fact]
    public void A_view_still_showing_when_the_game_moves_on_goes_as_soon_as_it_has_shown()
    {
        Push("Anim");
        _ui.BeginMoment();
        _ui.CloseEarlierMoments(UILayer.FOREGROUND); // nothing on the stack yet
        var anim = Object.FindObjectOfType<HookView>()!;
        anim.OnEndPlayingAnimShow();
        Steps(1);
        // The earlier close found no stacked view to act on, so the push itself must notice on
        // completion that its moment is over and begin the hide.
        Assert.True(anim.isClosing);
        anim.OnEndPlayingAnimHide();
        Steps(1);
        Assert.Empty(Names());
        Assert.False(Object.Alive(anim));
    }

    [Fact]
    public void A_view_takes_no_click_while_it_shows_hides_or_waits_to_leave()
    {
        Push("A");
        Push("Anim");
        var anim = Object.FindObjectsOfType<HookView>().Single(v => v.Name == "Anim");
        var a = Top();
        // Top is still A because Anim has not joined the stack. A goes on accepting input by this
        // check, and the raycast shield inside Anim is what covers it meanwhile.
        Assert.True(a.TakesInput());
        Assert.False(anim.TakesInput());
        Assert.True(Shielded(anim));
        anim.OnEndPlayingAnimShow();
        Steps(1);
        Assert.True(anim.TakesInput());
        Assert.False(a.TakesInput() && Top() == a);
        // The shield is looked for one frame after TakesInput turned true, so the two need not
        // change in the same frame.
        Steps(1);
        Assert.False(Shielded(anim));

        anim.OnClose();
        Assert.False(anim.TakesInput());
        Assert.True(Shielded(anim)); // at once, for a second click routed in the same frame
        anim.OnEndPlayingAnimHide();
        Steps(1);
        Assert.Equal(new[] { "A" }, Names());
    }

    /// <summary>
    /// Looks for an active direct child with an Image that takes raycasts; deeper descendants are
    /// not searched. The test templates define no children, so a match can only be one added at run
    /// time.
    /// </summary>
    private static bool Shielded(UIView view)
    {
        for (var i = 0; i < view.Transform.ChildCount; i++)
        {
            var child = view.Transform.GetChild(i);
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<Sightline.Engine.UI.Image>() is { RaycastTarget: true })
                return true;
        }
        return false;
    }
}
