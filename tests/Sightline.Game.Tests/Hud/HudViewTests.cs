/*
 * Checks the HUD view against hand-built parts instead of shipped templates. The test framework
 * creates a new instance per test, so each one starts from its own bare HUD and attaches the bar,
 * cover, counter or popup template it needs. Where a part is attached after the HUD was built,
 * some tests run OnLoaded again so that the view takes it into account. Time moves through Frames
 * or a direct End call, and results are read from the widgets and from the Game object's counters.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Contexts;
using Sightline.Game.Play;
using Sightline.Game.UI.Hud;
using Sightline.Game.UI.Widgets;

namespace Sightline.Game.Tests.Hud;

public sealed class HudViewTests : HudTestBase
{
    private readonly HUDView _hud;

    public HudViewTests()
    {
        _hud = BareHud();
    }

    /// <summary>
    /// Progress is the share of enemy health already removed, so these two numbers set it: 75 left
    /// of 100 gives 0.25.
    /// </summary>
    private static Game NewGame(int enemyHealth, int totalEnemyHealth)
    {
        var game = new GameObject("Game").AddComponent<Game>();
        game.enemyHealth = enemyHealth;
        game.totalEnemyHealth = totalEnemyHealth;
        return game;
    }

    /// <summary>
    /// The mapping is (screen point - screen centre) / 0.5, so x = 0 gives (0 - 270) / 0.5 = -540
    /// and y = 960 gives (960 - 480) / 0.5 = 960.
    /// </summary>
    [Theory]
    [InlineData(270f, 480f, 0f, 0f)] // the screen's centre is the HUD's pivot
    [InlineData(0f, 0f, -540f, -960f)] // half a pixel per unit on a 540 x 960 screen
    [InlineData(540f, 960f, 540f, 960f)]
    public void Screen_points_map_to_the_huds_own_units(float sx, float sy, float hx, float hy)
    {
        Assert.Equal(new Vector2(hx, hy), _hud.GetHUDPosition(new Vector2(sx, sy)));
    }

    [Fact]
    public void The_progress_bar_starts_at_the_levels_progress_and_then_grows_toward_each_new_value()
    {
        var bar = Node("Progress", _hud.Transform, 200f, 20f);
        var fill = FilledImage(Stretched("Fill", bar.Transform), 0);
        var next = FilledImage(Stretched("Next", bar.Transform), 1);
        // The bar stays inactive until both images are assigned, because its Awake measures the
        // pending segment and needs them.
        bar.GameObject.SetActive(false);
        _hud.progressBar = bar.GameObject.AddComponent<LevelProgressBar>();
        _hud.progressBar.fillImage = fill;
        _hud.progressBar.nextFillImage = next;
        bar.GameObject.SetActive(true);

        _hud.Init(NewGame(75, 100));
        Assert.Equal(0.25f, fill.FillAmount, 4);

        // With false the fill keeps its old value and the difference appears as a pending segment;
        // with true, further down, the fill jumps and the segment is hidden.
        _hud.UpdateProgressBar(0.5f, false);
        Assert.Equal(0.25f, fill.FillAmount, 4);
        Assert.True(next.GameObject.ActiveSelf);
        // Thirty frames add up to 0.5 s, twice what the fill needs to grow by 0.25 at one per
        // second.
        Frames(30, 0.5f / 30f);
        Assert.Equal(0.5f, fill.FillAmount, 4);

        _hud.UpdateProgressBar(0.9f, true);
        Assert.Equal(0.9f, fill.FillAmount, 4);
        Assert.False(next.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_cover_fades_in_over_a_second_of_real_time_and_back_out()
    {
        var cover = Stretched("Cover", _hud.Transform).GameObject.AddComponent<Image>();
        cover.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        _hud.cover = cover;
        // BareHud already ran OnLoaded without a cover; this second run hides the one just
        // attached.
        _hud.OnLoaded();
        Assert.False(cover.GameObject.ActiveSelf);

        _hud.SetNeedCover(true);
        Time.TimeScale = 0f; // a paused game still fades
        // Half a second of a one-second fade gives alpha 0.5. The colour's other channels must
        // survive, so the whole colour is compared, with alpha rounded to absorb the summed frame
        // times.
        Frames(30, 1f / 60f);
        Assert.True(cover.GameObject.ActiveSelf);
        Assert.True(_hud.HasCover());
        Assert.False(_hud.HasFullCover());
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), cover.Color with { A = MathF.Round(cover.Color.A, 3) });

        // 70 frames in total pass the one-second mark, so alpha has to stop at exactly 1.
        Frames(40, 1f / 60f);
        Assert.True(_hud.HasFullCover());
        Assert.Equal(1f, _hud.coverAlpha);

        _hud.SetNeedCover(false);
        // One frame of fading out is enough to lose full cover, while the cover itself still
        // counts as present until alpha reaches 0.
        Frames(1, 1f / 60f);
        Assert.False(_hud.HasFullCover());
        Assert.True(_hud.HasCover());
        Frames(70, 1f / 60f);
        Assert.False(_hud.HasCover());
        Assert.False(cover.GameObject.ActiveSelf);
        Assert.Equal(0f, _hud.coverAlpha);
    }

    [Fact]
    public void Coins_gained_while_the_counter_runs_count_as_one_pending_visual()
    {
        // The bracketed path is filled in from the data tree when the text is shown, so a count of
        // 12 reads "+12 coins".
        Context.Root.SetData("s.COIN_EARNED", "+[/scratch.coin_earned] coins");
        var game = NewGame(0, 0);
        _hud.Init(game);
        var counter = Node("CoinCount", _hud.Transform, 200f, 40f).GameObject.AddComponent<CoinCountDisplay>();
        counter.displayText = counter.GameObject.AddComponent<Text>();
        _hud.coinCountDisplay = counter;
        _hud.OnLoaded();
        var player = new GameObject("Player");

        _hud.ShowCoinCount(player.Transform, 5);
        // The second gain arrives while the first is still showing: it replaces the number (12,
        // not 17) and must not raise the pending count again, since a single End has to bring it
        // back to 0.
        _hud.ShowCoinCount(player.Transform, 12);
        Assert.Equal(1, game.numPendingVisuals);
        Assert.Equal("+12 coins", counter.displayText.Value);

        counter.End();
        Assert.Equal(0, game.numPendingVisuals);
        Assert.Equal("", counter.displayText.Value);
        // Ending a counter that has already ended must not push the pending count below zero.
        counter.End();
        Assert.Equal(0, game.numPendingVisuals);
    }

    [Fact]
    public void A_damage_number_that_has_played_is_reused_for_the_next_hit()
    {
        var popups = Stretched("Popups", _hud.Transform);
        // The template has no parent, so it is not counted among the popup panel's children below.
        var template = Node("DamageNumber", null, 50f, 20f);
        template.GameObject.SetActive(false);
        template.GameObject.AddComponent<DamageDisplay>();
        _hud.popupPanel = popups.Transform;
        _hud.damageNumberTemplate = template.GameObject;

        _hud.DisplayDamage(10, Color.Red, Vector3.Zero);
        var first = popups.GetComponentInChildren<DamageDisplay>(true)!;
        first.End();
        Assert.False(first.GameObject.ActiveSelf);

        // One number is parked and two hits follow: the first hit takes the parked object and the
        // second needs a new one, hence two children and not three.
        _hud.DisplayDamage(20, Color.Red, Vector3.Zero);
        _hud.DisplayDamage(30, Color.Red, Vector3.Zero);

        Assert.Equal(2, popups.Transform.ChildCount);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.True(first.isRunning);
    }

    [Fact]
    public void A_notify_circle_runs_its_callback_once_after_it_is_gone_and_at_once_when_it_cannot_be_shown()
    {
        var calls = 0;
        // A separate bare HUD is used here, so the template given to _hud further down has no part
        // in this case.
        BareHud().DisplayNotifyCircle(Color.Green, _hud, () => calls++);
        Assert.Equal(1, calls); // no template: the level must still go on

        var template = Node("Ring", null, 50f, 50f);
        template.GameObject.SetActive(false);
        template.GameObject.AddComponent<NotifyCircle>();
        _hud.popupPanel = Stretched("Popups", _hud.Transform).Transform;
        _hud.notifyCircleTemplate = template.GameObject;
        _hud.DisplayNotifyCircle(Color.Green, _hud, () => calls++);
        // Inactive children are left out of this search, so finding the circle also shows that the
        // copy of the inactive template was switched on.
        var circle = _hud.popupPanel.GetComponentInChildren<NotifyCircle>()!;
        Assert.Equal(1, calls);

        // The second End stands for a repeated finish; the callback must not run again, so the
        // total stays at 2 (one from the HUD without a template, one from here).
        circle.End();
        circle.End();
        Assert.Equal(2, calls);
        Assert.False(circle.GameObject.ActiveSelf);
    }

    [Fact]
    public void Restart_and_skip_click_then_hand_over_to_the_level()
    {
        var sounds = new List<string>();
        // Records the sound names in call order; the base class resets the hook when the test is
        // disposed.
        GameHooks.PlaySound = sounds.Add;
        var game = NewGame(10, 10);
        _hud.Init(game);

        _hud.ResetLevel();
        Assert.Equal(1, game.attemptCount); // a restart counts as another attempt
        _hud.NextLevel();
        Assert.Equal(0, game.attemptCount); // the watched video moved on to the next level, which starts the count again

        Assert.Equal(new[] { "SFX_SELECT", "SFX_SELECT" }, sounds);
    }
}
