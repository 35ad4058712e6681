/*
 * Loads the real HUD template from the game's assets and checks its wiring and animations. The
 * constructor points Resources at the shipped folder, fills in the texts and data the view reads,
 * builds a Game at a quarter of its progress and a canvas, then instantiates the HUD and calls
 * OnLoaded before Init. Each test then works on that live view, stepping frames of 1/60 s, and
 * Dispose puts the resource root back for whichever test comes next.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Contexts;
using Sightline.Game.UI.Hud;
using Object = Sightline.Engine.Object;

namespace Sightline.Game.Tests.Hud;

/// <summary>The shipped HUD and widget templates: every part is wired and every animation reaches its end.</summary>
public sealed class ShippedHudTests : HudTestBase
{
    /// <summary>
    /// Taken before the constructor body changes the static root, so that Dispose can restore it.
    /// </summary>
    private readonly string _savedRoot = Resources.Root;
    private readonly HUDView _hud;
    private readonly Game _game;

    public ShippedHudTests()
    {
        Resources.Root = FindShippedAssets();
        // Drops what was cached under the previous root, so the HUD is loaded from the shipped
        // folder.
        Resources.ClearCache();
        Context.Root.SetData("s.COIN_EARNED", "+[/scratch.coin_earned] coins");
        Context.Root.SetData("s.HUD_RESTART", "Restart");
        Context.Root.SetData("control.attack_move", 0); // as the application starts it
        // The health values must be set before Init, which takes the bar's starting progress from
        // them: 1 - 150 / 200 = 0.25.
        _game = new GameObject("Game").AddComponent<Game>();
        _game.totalEnemyHealth = 200;
        _game.enemyHealth = 150;

        var canvas = Stretched("Canvas", new GameObject("Root").Transform);
        canvas.GameObject.AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var template = Resources.Load<GameObject>("UI/Views/HUD");
        Assert.NotNull(template);
        _hud = Object.Instantiate(template!, canvas.Transform).GetComponent<HUDView>()!;
        _hud.OnLoaded();
        _hud.Init(_game);
    }

    public override void Dispose()
    {
        // Root and cache are static and outlive this test; left as they are, later tests would
        // load from the shipped folder.
        Resources.Root = _savedRoot;
        Resources.ClearCache();
        base.Dispose();
    }

    /// <summary>
    /// Walks up from the test binaries until a parent has an assets folder holding LangList.txt.
    /// Asking for that file avoids stopping at an unrelated folder of the same name. Past the
    /// drive's root, Parent is null and the search ends in an exception.
    /// </summary>
    private static string FindShippedAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "LangList.txt")))
                return candidate;
        }
        throw new InvalidOperationException("The game's assets folder was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_part_of_the_hud_is_wired()
    {
        Assert.NotNull(_hud.progressBar?.fillImage);
        Assert.NotNull(_hud.progressBar!.nextFillImage);
        Assert.Equal(0.25f, _hud.progressBar.fillImage!.FillAmount, 4);
        Assert.NotNull(_hud.resetButton);
        Assert.NotNull(_hud.skipButton);
        Assert.NotNull(_hud.attackButtonContext);
        Assert.NotNull(_hud.collectedDisplay?.displayText);
        Assert.NotNull(_hud.coinCountDisplay?.displayText);
        Assert.False(_hud.cover!.GameObject.ActiveSelf);
        // Gives the text bindings frames to run before the label is read.
        Frames(2);
        var restart = _hud.resetButton!.GetComponentInChildren<Text>()!;
        Assert.Equal("Restart", restart.Value);
        // The label must follow the data at once: no frame is stepped between this change and the
        // check.
        Context.Root.SetData("s.HUD_RESTART", "Neustart"); // another language's texts
        Assert.Equal("Neustart", restart.Value);
    }

    [Fact]
    public void A_health_bar_from_the_template_measures_itself_and_places_its_markers_and_number()
    {
        var bar = _hud.CreateHealthBar()!;

        // The maximum comes first, since the markers and the shown health depend on it.
        bar.UpdateMaxHealth(400);
        bar.UpdateHealth(300);
        bar.UpdateShield(0);
        bar.SetValue(300);

        Assert.True(bar.width > 0f);
        Assert.Equal(7, bar.markerList.Count(m => m.ActiveSelf));
        // Index 3 is the middle one of seven markers. It uses a different sprite from the first
        // and must lie on the bar's centre line.
        Assert.NotSame(bar.markerList[0].GetComponent<Image>()!.Sprite, bar.markerList[3].GetComponent<Image>()!.Sprite);
        var barRect = bar.progressBar!.RectTransform!.ScreenRect;
        var mid = bar.markerList[3].GetComponent<RectTransform>()!.ScreenRect.Center.X;
        Assert.Equal(barRect.Center.X, mid, 2);
        // 300 has three digits, so three images are visible.
        Assert.Equal(3, bar.numberDisplay!.images.Count(i => i!.GameObject.ActiveInHierarchy));

        // (270, 480) is the centre of the 540 x 960 screen, which maps to an anchored position of
        // zero.
        bar.UpdatePosition(new Vector2(270f, 480f));
        Assert.Equal(Vector2.Zero, bar.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void A_damage_number_plays_and_is_parked_for_the_next_hit()
    {
        _hud.DisplayDamage(25, Color.Red, Vector3.Zero);
        var number = _hud.popupPanel!.GetComponentInChildren<DamageDisplay>()!;
        Assert.True(number.isRunning);
        Assert.Equal(25, number.numberDisplay!.lastValue);

        // 24 frames are 0.4 s, where the number should be partly faded; the 66 that follow bring
        // the total to 1.5 s, by which time it must have ended.
        Frames(24);
        var fade = number.Transform.Find("Body")!.GameObject.GetComponent<CanvasGroup>();
        Assert.InRange(fade!.Alpha, 0.05f, 0.95f); // half way through its rise and fade
        Frames(66);

        Assert.False(number.isRunning);
        Assert.False(number.GameObject.ActiveSelf);
        // Played a second time to show that a reused number starts afresh and parks itself again.
        _hud.DisplayDamage(7, Color.Red, Vector3.Zero);
        Assert.True(number.GameObject.ActiveSelf);
        Frames(90);
        Assert.False(number.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_notify_circle_ends_and_lets_the_level_go_on_even_while_the_game_is_paused()
    {
        var calls = 0;
        Time.TimeScale = 0f;

        _hud.DisplayNotifyCircle(Color.Blue, _game, () => calls++);
        // With the time scale at 0, the circle can end because it runs on real time. After 0.5 s
        // it is still playing; after 1.5 s it has ended and called back.
        Frames(30);
        Assert.Equal(0, calls);
        Frames(60);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_coin_counter_and_the_caption_empty_themselves_when_their_animation_ends()
    {
        var bag = new ContextMap("bag");
        bag.SetData("collectedText", "Damage up");

        _hud.ShowCoinCount(_game, 3);
        _hud.ShowCollectedDisplay(Vector3.Zero, bag);
        Frames(30);
        // The counter starts over at frame 30 while the caption keeps its own run. The restart
        // must not add a second pending visual.
        _hud.ShowCoinCount(_game, 8); // restarts the run
        Assert.Equal(1, _game.numPendingVisuals);
        Assert.Equal("+8 coins", _hud.coinCountDisplay!.displayText!.Value);
        Assert.Equal("Damage up", _hud.collectedDisplay!.displayText!.Value);

        // At this point the caption has had 90 frames and the counter 60 since its restart, so one
        // is empty while the other still runs. The next 40 frames take the counter to its end too.
        Frames(60);
        Assert.Equal("", _hud.collectedDisplay.displayText.Value);
        Assert.True(_hud.coinCountDisplay.isRunning); // its run started again half a second later
        Frames(40);
        Assert.False(_hud.coinCountDisplay.isRunning);
        Assert.Equal(0, _game.numPendingVisuals);
        Assert.Equal("", _hud.coinCountDisplay.displayText.Value);
    }

    [Fact]
    public void The_attack_move_switch_follows_the_game_data()
    {
        Frames(2);
        var toggle = _hud.attackButtonContext!.GetComponent<Toggle>()!;
        Assert.False(toggle.IsOn);

        _game.SetAttackMove(true);
        // The toggle reads its value from the data tree as frames pass, so one frame is needed
        // before it shows the change.
        Frames(1);

        Assert.True(toggle.IsOn);
        Assert.True(_game.attackMove);
    }
}
