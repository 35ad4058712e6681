/*
 * Drives buttons, toggles, tweens and animator states on a stub screen and checks which handlers
 * run, in which order and with what arguments. The constructor puts ScreenStub on a full-size
 * panel, and the tests hang widgets below it, so a handler registered only by name has to be found
 * by searching upwards from the widget. ScreenStub appends a line to Calls for every handler run,
 * which makes that list the evidence for most click tests. Time moves only when a test steps
 * EngineRuntime, so frame counts translate directly into tween progress.
 */
using EngineRuntime = Sightline.Engine.Runtime;
using System.Numerics;
using Sightline.Engine.Input;
using Sightline.Engine.UI;
using static Sightline.Engine.Tests.UI.UIFixture;

namespace Sightline.Engine.Tests.UI;

public sealed class WidgetHandlerTests : IDisposable
{
    private readonly UIFixture _ui = new();
    private readonly ScreenStub _view;

    public WidgetHandlerTests()
    {
        var panel = Rect(_ui.Canvas.Transform, "StartLevel", 0f, 0f, 1080f, 1920f);
        _view = panel.GameObject.AddComponent<ScreenStub>();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The methods are reached by name through strings such as "OpenSettings", so renaming one
    /// breaks its test at run time and not at compile time.
    /// </summary>
    public sealed class ScreenStub : Behaviour
    {
        public List<string> Calls { get; } = new();
        public void OnEndPlayingAnimShow() => Calls.Add("shown");
        public void OpenSettings() => Calls.Add("settings");
        public void OnSelectBooster(int id) => Calls.Add($"booster {id}");
        public void SetAttackMove(bool value) => Calls.Add($"attack {value}");
    }

    [Fact]
    public void Template_handlers_find_their_method_on_the_view_above_with_fixed_or_event_arguments()
    {
        var settings = NewButton(_view.Transform, "Settings", 0f, 0f);
        settings.OnClick.AddPersistentCall("OpenSettings");
        var booster = NewButton(_view.Transform, "Booster", 300f, 0f);
        // The fixed argument is given as text and must be converted to the int that
        // OnSelectBooster takes.
        booster.OnClick.AddPersistentCall("OnSelectBooster", "2");
        var attack = Rect(_view.Transform, "Attack", 600f, 0f, 200f, 100f).GameObject;
        attack.AddComponent<Image>();
        var toggle = attack.AddComponent<Toggle>();
        // Without a fixed argument the handler receives the event's own value, here the toggle's
        // new state.
        toggle.OnValueChanged.AddPersistentCall("SetAttackMove");

        Tap(0, new Vector2(50f, 50f));
        Tap(0, new Vector2(350f, 50f));
        Tap(0, new Vector2(650f, 50f));
        // The second tap on the same spot switches the toggle back, giving True and then False.
        Tap(0, new Vector2(650f, 50f));
        Assert.Equal(new[] { "settings", "booster 2", "attack True", "attack False" }, _view.Calls);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void A_copied_button_keeps_its_template_handlers_but_not_code_listeners()
    {
        var button = NewButton(_view.Transform, "Settings", 0f, 0f);
        button.OnClick.AddPersistentCall("OpenSettings");
        var codeClicks = 0;
        button.OnClick.AddListener(() => codeClicks++);
        var copy = Object.Instantiate(button.GameObject, _view.Transform);
        // The copy is moved away from the original, so the tap at 550, 550 can only reach the copy
        // and the single "settings" comes from its own handler.
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(500f, 500f);
        Tap(0, new Vector2(550f, 550f));
        Assert.Equal(new[] { "settings" }, _view.Calls);
        Assert.Equal(0, codeClicks);
    }

    [Fact]
    public void A_missing_handler_is_reported_and_the_click_goes_on()
    {
        var warnings = new List<string>();
        // A named local function is needed because the same delegate must be removed again in the
        // finally block; LogWritten is static and would otherwise keep collecting after the test.
        void Capture(LogType type, string text, object? context)
        {
            if (type == LogType.Warning)
                warnings.Add(text);
        }
        Debug.LogWritten += Capture;
        try
        {
            var button = NewButton(_view.Transform, "Broken", 0f, 0f);
            button.OnClick.AddPersistentCall("NoSuchMethod");
            var clicks = 0;
            button.OnClick.AddListener(() => clicks++);
            Tap(0, new Vector2(50f, 50f));
            // Two taps but one warning: the missing method is reported once, not on each click,
            // while the code listener runs both times.
            Tap(0, new Vector2(50f, 50f));
            Assert.Equal(2, clicks);
            Assert.Single(warnings, w => w.Contains("NoSuchMethod"));
        }
        finally
        {
            Debug.LogWritten -= Capture;
        }
    }

    [Fact]
    public void Setting_a_toggle_quietly_shows_its_mark_without_running_handlers()
    {
        var go = Rect(_view.Transform, "Music", 0f, 0f, 100f, 100f).GameObject;
        var mark = Rect(go.Transform, "Check", 0f, 0f, 100f, 100f).GameObject.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        toggle.Graphic = mark;
        toggle.OnValueChanged.AddPersistentCall("SetAttackMove");
        // The call has to update the mark's Enabled flag itself, since no event goes out that
        // could do it.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(mark.Enabled);
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(mark.Enabled);
        Assert.Empty(_view.Calls);
    }

    [Fact]
    public void A_show_tween_fades_and_grows_the_view_on_unscaled_time()
    {
        var tween = _view.GameObject.AddComponent<UITween>();
        tween.Clips.Add(new TweenClip { Name = "Show", Duration = 0.5f, Ease = TweenEase.Linear, AlphaFrom = 0f, AlphaTo = 1f, ScaleFrom = 0.5f, ScaleTo = 1f });
        Time.TimeScale = 0f;   // a paused game still shows its screens
        tween.PlayTween("Show");
        // This method adds no CanvasGroup to the view, yet expects one once PlayTween has been
        // called.
        var group = _view.GetComponent<CanvasGroup>()!;
        // The start value applies at once, before any frame runs, so the view does not flash at
        // full opacity.
        Assert.Equal(0f, group.Alpha);
        // 15 frames of 1/60 s are 0.25 s, half of the clip: alpha reaches 0.5 and scale 0.5 + 0.5
        // x 0.5 = 0.75.
        EngineRuntime.Run(15, 1f / 60f);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(0.75f, _view.Transform.LocalScale.X, 3);
        // 35 frames in total are about 0.58 s, past the 0.5 s end, and the values must stop
        // exactly at their targets without overshooting.
        EngineRuntime.Run(20, 1f / 60f);
        Assert.False(tween.IsPlaying);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector3.One, _view.Transform.LocalScale);

        // A fade with an ease of its own: half way it has lost a quarter, while the scale has gone half way.
        tween.Clips.Add(new TweenClip { Name = "Fade", Duration = 0.5f, Ease = TweenEase.Linear, AlphaEase = TweenEase.EaseIn, AlphaFrom = 1f, AlphaTo = 0f, ScaleFrom = 1f, ScaleTo = 0.5f });
        tween.PlayTween("Fade");
        EngineRuntime.Run(15, 1f / 60f);
        Assert.Equal(0.75f, group.Alpha, 3);
        Assert.Equal(0.75f, _view.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void An_animator_state_drives_the_tween_and_reports_its_end()
    {
        var tween = _view.GameObject.AddComponent<UITween>();
        tween.Clips.Add(new TweenClip { Name = "Show", Duration = 0.3f, AlphaFrom = 0f, AlphaTo = 1f, OffsetFrom = new Vector2(0f, -200f) });
        var controller = ScriptableObject.CreateInstance<AnimatorController>();
        controller.defaultState = "Idle";
        controller.states.Add(new AnimatorState { name = "Idle" });
        // Event times are fractions of the state's duration, not seconds: the one at 1 fires at
        // 0.3 s, and the test, which runs only about 0.52 s, relies on that. The first event
        // starts the tween by method name, and the second calls the view.
        controller.states.Add(new AnimatorState
        {
            name = "Show",
            duration = 0.3f,
            events =
            {
                new AnimationEvent { time = 0f, function = "PlayTween", argument = "Show" },
                new AnimationEvent { time = 1f, function = "OnEndPlayingAnimShow" },
            },
        });
        controller.transitions.Add(new AnimatorTransition { from = "Idle", to = "Show", trigger = "Show" });
        var animator = _view.GameObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
        // The resting position is read before the trigger, because the clip's offset of -200 moves
        // the view away from it as soon as it plays.
        var rest = _view.GetComponent<RectTransform>()!.AnchoredPosition;

        animator.SetTrigger("Show");
        // One step must be enough to take the transition, enter Show, fire the event at time 0 and
        // start the tween.
        EngineRuntime.Step(1f / 60f);
        Assert.True(tween.IsPlaying);
        Assert.True(_view.GetComponent<CanvasGroup>()!.Alpha < 0.2f);
        Assert.True(_view.GetComponent<RectTransform>()!.AnchoredPosition.Y < rest.Y - 100f);

        EngineRuntime.Run(30, 1f / 60f);
        // Exactly one "shown" is expected although stepping goes on well after the state's end, so
        // the end event must not repeat.
        Assert.Equal(new[] { "shown" }, _view.Calls);
        Assert.Equal(1f, _view.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(rest, _view.GetComponent<RectTransform>()!.AnchoredPosition);
    }
}
