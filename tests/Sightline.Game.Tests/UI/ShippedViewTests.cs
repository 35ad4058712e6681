/*
 * Opens and closes the shipped view templates through UIManager, stepping the runtime by hand at
 * 60 frames a second. The constructor points Resources at the shipped assets, resets the runtime
 * and the contexts and sets the language before Init; Dispose puts that shared static state back.
 * A theory takes one template name at a time through show, text and hide checks, and a fact times
 * one show animation.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.UI;
using Sightline.Game.UI.Bindings;
using Sightline.Game.Tests.Foundation;

namespace Sightline.Game.Tests.UI;

/// <summary>The view templates the game ships: each loads, shows and hides through its animation, and reads its texts from the language.</summary>
public sealed class ShippedViewTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the tests set their own.
    /// </summary>
    private readonly string _oldRoot = Resources.Root;

    public static readonly TheoryData<string> Views = new()
    {
        "Splash", "StartLevel", "Win", "Lose", "Rate", "Settings", "Tutorial", "WeaponSwitch", "EndGame", "BoosterInfo", "PlayerInfo", "LevelSelect",
    };

    public ShippedViewTests()
    {
        Resources.Root = ShippedAssets.Find(Path.Combine("UI", "Views"));
        Runtime.Reset();
        Runtime.ThrowExceptions = true;
        Sightline.Game.Contexts.Context.Reset();
        GameApplication.LanguageOverride = "EN";
        GameApplication.Instance.Init();
    }

    public void Dispose()
    {
        GameApplication.LanguageOverride = null;
        Sightline.Game.Contexts.Context.Reset();
        Runtime.Reset();
        Resources.Root = _oldRoot;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void A_shipped_view_shows_and_hides_through_its_own_animation(string name)
    {
        var ui = UIManager.Instance;
        UIView? pushed = null;
        ui.PushView(UIManager.VIEWS_PATH + name, UILayer.FOREGROUND, v => pushed = v);
        // Bounded at 200 frames, about 3.3 seconds, so a view that never finishes showing fails
        // the assertion below instead of hanging the run.
        for (var i = 0; i < 200 && pushed == null; i++)
            Runtime.Step(Dt);
        Assert.NotNull(pushed);
        Assert.True(ui.IsReady());
        Assert.NotEmpty(pushed!.GetComponentsInChildren<Text>(true));
        // Texts come from the language (values from the view's node): once bound, each shows its text.
        Runtime.Step(Dt);
        var labels = pushed.GetComponentsInChildren<ContextTextLabel>(true);
        Assert.Contains(labels, l => l.GetText().Contains("[/s."));
        // GetText gives the label's bracketed source and Text.Value what is displayed; an inactive
        // label is held only to the source checks.
        Assert.All(labels, l => Assert.StartsWith("[", l.GetText()));
        Assert.All(labels.Where(l => l.GameObject.ActiveInHierarchy && l.GetText().StartsWith("[/s.")),
            l => Assert.False(string.IsNullOrWhiteSpace(l.GetComponent<Text>()!.Value), l.Name + " shows nothing"));
        if (pushed.animator != null)
            Assert.Equal(1f, pushed.GetComponent<CanvasGroup>()!.Alpha);

        var popped = false;
        ui.PopView(UILayer.FOREGROUND, () => popped = true);
        for (var i = 0; i < 200 && !popped; i++)
            Runtime.Step(Dt);
        Assert.True(popped);
        Assert.True(ui.IsLayerEmpty(UILayer.FOREGROUND));
    }

    [Fact]
    public void The_view_animation_takes_frames_and_ends_the_transition()
    {
        var ui = UIManager.Instance;
        UIView? pushed = null;
        ui.PushView("UI/Views/Rate", UILayer.FOREGROUND, v => pushed = v);
        Assert.True(ui.IsInTransition());
        Runtime.Run(5, Dt);
        Assert.Null(pushed);
        // Five frames (0.08 s) are too few and 25 in all (0.42 s) are enough, which bounds the
        // length of this show animation.
        Runtime.Run(20, Dt);
        Assert.NotNull(pushed);
        Assert.False(pushed!.IsInAnimation());
    }
}
