/*
 * Plays the shipped screens with clicks and stepped game time, then checks the game state, the
 * foreground list, the time scale and the ad network. The usual path is StartPlaying, then
 * TakeBooster, which leaves the HUD alone in front. From there a test kills the player with Die,
 * forces a win or asks for an ad. Game, app and network come from the fixture and are shared by
 * helpers and tests, so a step only makes sense from the screen the step before it left on top.
 * AssertPlayGoesOn is the common closing check that the level is playable again.
 */
using Sightline.Engine;
using Sightline.Game.Host;
using Sightline.Game.UI.Hud;
using Sightline.Game.UI.Screens;
using State = Sightline.Game.Game.State;

namespace Sightline.Game.Tests.Screens;

/// <summary>
/// Player moves that once broke or locked a level, played through the shipped screens with real clicks: double
/// clicks that land while a screen animates, screens left open over a countdown, revives at the last moment or by
/// a whole video, and a collect doubled by a video.
/// </summary>
public sealed class ShippedScreenFlowTests : ShippedFlowFixture
{
    /// <summary>
    /// The foreground list is compared as a whole, so a screen left over the HUD fails here even if
    /// the state is RUN. The time scale is held against gameSpeed because a pause or an ad hold
    /// that was not released would leave it at another value.
    /// </summary>
    private void AssertPlayGoesOn()
    {
        Assert.Equal(State.RUN, game.state);
        Assert.Equal(new[] { nameof(HUDView) }, Foreground);
        Assert.Equal(game.gameSpeed, Time.TimeScale);
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// Needs StartLevelView on top. The click waits until the reels have stopped, for up to 10
    /// seconds, and WaitForViews lets the screen leave before the caller looks at the stack.
    /// </summary>
    private void TakeBooster()
    {
        var start = TopAs<StartLevelView>();
        StepUntil(() => !start.isRolling, 10f);
        Click(ButtonOf(start, "OnSelectBooster"));
        WaitForViews();
    }

    // The frames a screen shows while it slides in are seen too: no template's stand-in pictures or texts, no
    // price or count of 0 before the real ones.
    [Fact]
    public void The_start_and_win_screens_show_their_real_reels_price_and_coins_from_their_first_frame()
    {
        // Startup is started directly and not through StartPlaying, because the test has to stop
        // at the very first frame in which the screen exists.
        game.StartCoroutine(game.Startup());
        // The first frame drawn with the screen in the scene, before the stack even lists it.
        StepUntil(() => Sightline.Engine.Object.FindObjectOfType<StartLevelView>() != null, 20f);
        var start = Sightline.Engine.Object.FindObjectOfType<StartLevelView>()!;
        // The icons of all slots form the set of pictures a reel may show; a visible picture
        // outside it did not come from the boosters.
        var boosterIcons = start.slots.SelectMany(slot => slot.sprites).ToHashSet();
        foreach (var reel in start.spriteScrollers)
        {
            // The pattern is also met by null, so a missing or disabled image passes. Only an
            // enabled image must carry one of the booster icons.
            foreach (var image in new[] { reel.imageOne, reel.imageTwo })
                Assert.True(image is not { Enabled: true } || boosterIcons.Contains(image.Sprite), $"{image?.Sprite?.Name} shows before the spin");
        }
        Assert.All(start.boosterTexts, caption => Assert.True(string.IsNullOrWhiteSpace(caption.Value), $"caption '{caption.Value}' before the spin"));
        // A missing key reads as 0 and fails on the next line, so the text is not compared with a
        // price that was never set.
        var price = Sightline.Game.Contexts.Context.Root.GetValueOrElse(StartLevelView.REROLL_COIN_COST_KEY, 0);
        Assert.True(price > 0);
        Assert.Equal(price.ToString(), start.rerollCoinCostText!.Value);
        StepUntil(() => Top == start && start.TakesInput(), 5f);
        TakeBooster();

        // The coins go in before the win is forced, so the win screen has a known gain, 30, to
        // show in its first frame.
        game.AddPlayerCoin(30);
        game.ForceWin();
        // The condition also acts: a weapon offer that comes up on the way is closed, since it
        // would otherwise stay on top. It ends the wait in the first frame that has a WinView,
        // before that screen takes input.
        StepUntil(() =>
        {
            if (Top is WeaponSwitchView { } offer && offer.TakesInput())
                Click(ButtonOf(offer, "OnClose"));
            return Sightline.Engine.Object.FindObjectOfType<WinView>() != null;
        }, 30f);
        var win = Sightline.Engine.Object.FindObjectOfType<WinView>()!;
        Assert.False(win.TakesInput()); // still sliding in
        Assert.Equal("30", win.coinGainText!.Value);
    }

    // The HUD's restart asks for an interstitial; the mediation's spacing decides, so restarts in a row within
    // it show none, and one after it does.
    [Fact]
    public void The_huds_restart_shows_an_interstitial_only_once_the_ad_spacing_has_passed()
    {
        var mediation = Sightline.Game.Services.MaxMediation.Instance!;
        var start = Sightline.Game.Services.MaxMediation.Now();
        // The clock handed to the mediation stands at the start time plus this many seconds. The
        // lambda reads the variable at each call, so raising it moves the clock at once, while
        // stepped frames do not move it at all.
        var later = 0.0;
        Sightline.Game.Services.MaxMediation.Now = () => start.AddSeconds(later);
        try
        {
            mediation.TurnOnAds();
            // The interstitial spacing of 60 is what the times below are built on: the restarts
            // come at 20 and 40 seconds, and the last one at 40 + 61 = 101. That is 61 after the
            // restart before it, so it is past the spacing whether counted from there or from the
            // start.
            mediation.SetAdsFrequency(new Sightline.Game.App.AdsFrequencyDef { Interstitial = 60, RetryTime = 2, WaitingTime = 2, NumOfRetry = 2 });
            StartPlaying();
            TakeBooster();
            var hud = Assert.IsType<HUDView>(game.hud);
            for (var restart = 0; restart < 2; restart++)
            {
                later += 20; // well within the spacing
                hud.ResetLevel();
                // Gathered over all steps of the wait, because an ad could open and close again
                // before the start screen is ready. A single look at the end would miss it.
                var interstitial = false;
                StepUntil(() =>
                {
                    interstitial |= network.Screen?.Format == AdFormat.Interstitial;
                    return game.state == State.RUN && Top is StartLevelView v && v.TakesInput();
                }, 20f);
                Assert.False(interstitial, $"restart {restart + 1} at {later} s showed an interstitial");
                TakeBooster();
            }

            later += 61;
            hud.ResetLevel();
            StepUntil(() => network.Screen?.Format == AdFormat.Interstitial, 5f);
        }
        finally
        {
            // Now is static and would reach into other tests, so it goes back to the real clock
            // even when an assertion above fails.
            Sightline.Game.Services.MaxMediation.Now = () => Vantry.Utils.Clock.GetLocalNow().DateTime;
        }
    }

    [Fact]
    public void The_lose_screen_shows_its_revive_price_from_its_first_frame()
    {
        StartPlaying();
        TakeBooster();
        // Without this guard a price of 0 would let the text check below pass on a screen that
        // shows only its default.
        Assert.True(game.reviveCoinCost > 0);
        game.player!.TakeDamage(1_000_000);
        StepUntil(() => Sightline.Engine.Object.FindObjectOfType<LoseView>() != null, 10f);
        var lose = Sightline.Engine.Object.FindObjectOfType<LoseView>()!;
        Assert.False(lose.TakesInput()); // still sliding in
        Assert.Equal(game.reviveCoinCost.ToString(), lose.reviveCoinCostText!.Value);
        Assert.False(lose.reviveCoinButton!.Interactable); // a new player cannot pay it
    }

    [Fact]
    public void A_double_click_on_take_it_takes_one_booster_and_leaves_the_hud_so_hits_count()
    {
        StartPlaying();
        var start = TopAs<StartLevelView>();
        StepUntil(() => !start.isRolling, 10f);
        // Both lists are counted, because the booster on offer may be a persistent or a timed one.
        var boosts = game.player!.persistentBoosters.Count + game.player.timedBoosters.Count;
        DoubleClick(ButtonOf(start, "OnSelectBooster"));
        WaitForViews();
        // Gives a late effect of the second click half a second to show before the checks.
        Seconds(0.5f);

        AssertPlayGoesOn();
        // The limit is one more than before, not exactly one more, so a pick that adds to neither
        // list also passes; two additions fail.
        Assert.True(game.player.persistentBoosters.Count + game.player.timedBoosters.Count <= boosts + 1, "the booster was taken twice");
        var enemy = game.enemies[0];
        var before = game.enemyHealth;
        // The hit is made on the enemy but read from the game's own figure, so it only passes if
        // the level still follows its enemies after the double click.
        enemy.TakeDamage(5);
        Assert.Equal(before - 5, game.enemyHealth);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void A_double_click_on_the_settings_close_closes_only_the_settings()
    {
        StartPlaying();
        TakeBooster();
        var lose = Die();
        Click(ButtonOf(lose, "OpenSettings"));
        WaitForViews();
        var settings = TopAs<SettingsView>();
        DoubleClick(ButtonOf(settings, "OnClose"));
        WaitForViews();

        // The list runs from the back to the front. The second click must not reach the lose
        // screen that comes up under the settings, so that screen has to be there still, take
        // input and leave the state at LOSE.
        Assert.Equal(new[] { nameof(HUDView), nameof(LoseView) }, Foreground);
        Assert.True(lose.TakesInput());
        Assert.Equal(State.LOSE, game.state);
    }

    [Fact]
    public void Settings_left_open_hold_the_lose_countdown_and_once_closed_the_restart_reaches_a_playable_level()
    {
        StartPlaying();
        TakeBooster();
        var lose = Die();
        var shown = lose.countdownText!.Value;
        Click(ButtonOf(lose, "OpenSettings"));
        // Twice the countdown's length: had it gone on under the settings, it would have run out
        // and restarted the level by now.
        Seconds(lose.countdownTime * 2);
        Assert.Equal(shown, lose.countdownText.Value);
        Assert.Equal(State.LOSE, game.state);

        Click(ButtonOf(TopAs<SettingsView>(), "OnClose"));
        // With the settings gone the countdown runs out by itself. The limit is its full length
        // plus 15 seconds for the restart and the reels, and the stopped reels are part of the
        // condition.
        StepUntil(() => game.state == State.RUN && Top is StartLevelView { isRolling: false } v && v.TakesInput(), lose.countdownTime + 15f);
        Assert.Equal(new[] { nameof(HUDView), nameof(StartLevelView) }, Foreground);
        Assert.Equal(1, game.attemptCount);
        TakeBooster();
        AssertPlayGoesOn();
    }

    [Fact]
    public void A_coin_revive_in_the_last_moment_of_the_countdown_revives_once_and_play_goes_on()
    {
        StartPlaying();
        TakeBooster();
        app.AddCoinCount(1000, false);
        var level = game.curLevel;
        var lose = Die();
        // Read before the click, so the wallet is checked against the price the screen asked.
        var price = lose.reviveCoinCost;
        // Wait until the last quarter second of the countdown.
        StepUntil(() => lose.countdownTimer < 0.2f, lose.countdownTime + 1f);
        Click(ButtonOf(lose, "ReviveCoinPlayer"));
        WaitForViews();
        // Longer than the 0.2 seconds that were left, so a countdown still running after the
        // revive would have ended and restarted the level before the checks.
        Seconds(1f);

        AssertPlayGoesOn();
        Assert.False(game.player!.IsDead());
        Assert.Same(level, game.curLevel); // not restarted after all
        // The exact sum also catches a price taken twice.
        Assert.Equal(1000 - price, app.coinCount);
    }

    [Fact]
    public void A_revive_video_watched_to_the_end_revives_and_the_game_holds_still_under_it()
    {
        StartPlaying();
        TakeBooster();
        var lose = Die();
        // The button alone is not enough: the click needs a loaded video as well, and both may
        // come some frames after the screen.
        StepUntil(() => game.hasRewardedAds && lose.reviveButton!.Interactable, 5f);
        Click(ButtonOf(lose, "RevivePlayer"));
        Assert.Equal(AdFormat.Rewarded, network.Screen?.Format);
        Assert.True(game.IsHeldByAd);
        Assert.Equal(0f, Time.TimeScale);

        // The video has to run to its end and go by itself, within its set length and one second
        // more. Closing it by hand is the case without a reward, tested below.
        StepUntil(() => network.Screen == null, network.Settings.RewardedSeconds + 1f);
        WaitForViews();
        Seconds(0.5f);
        AssertPlayGoesOn();
        Assert.False(game.player!.IsDead());
        Assert.False(game.IsHeldByAd);
    }

    [Fact]
    public void Under_a_full_screen_ad_in_play_nothing_moves_and_touches_do_nothing_until_it_closes()
    {
        StartPlaying();
        TakeBooster();
        StepUntil(() => game.hasRewardedAds, 5f);
        var rewarded = 0;
        game.ShowRewardedVideo(() => rewarded++, null);
        Assert.Equal(0f, Time.TimeScale);
        var player = game.player!;
        // Taken after the ad has opened, so any difference a second later is movement under the
        // ad.
        var at = player.GetPosition();
        Click(new System.Numerics.Vector2(270, 300)); // lands on the ad, and the level must not take it
        Seconds(1f);
        Assert.Equal(at, player.GetPosition());
        Assert.False(game.isDragging);

        network.CloseScreen(); // closed early: no reward
        Seconds(0.1f);
        Assert.Equal(1f, Time.TimeScale);
        // The mediation allows a reward to come some time after the close. Counting only once that
        // time is over makes sure that none was merely late.
        Seconds(MaxMediationGrace + 0.2f);
        Assert.Equal(0, rewarded);
        AssertPlayGoesOn();
    }

    /// <summary>
    /// Taken from the mediation's own constant, so the wait above follows when that value changes.
    /// </summary>
    private const float MaxMediationGrace = Sightline.Game.Services.MaxMediation.REWARD_GRACE_SECONDS;

    [Fact]
    public void The_win_screen_offers_no_settings_once_a_doubled_collect_started_and_the_next_level_comes_up_playable()
    {
        StartPlaying();
        TakeBooster();
        game.AddPlayerCoin(30);
        game.ForceWin(); // as the testers' console does: the enemies still stand
        StepUntil(() =>
        {
            // The walk to the exit may cross a gun on the floor: its offer is declined.
            if (Top is WeaponSwitchView { } offer && offer.TakesInput())
                Click(ButtonOf(offer, "OnClose"));
            return Top is WinView v && v.TakesInput();
        }, 30f);
        var win = TopAs<WinView>();
        StepUntil(() => win.collectDoubleCoinButton!.Interactable, 5f);
        // Looked up before the collect starts, because the click on it has to be tried later, when
        // the screen should no longer offer it.
        var settingsAt = ButtonOf(win, "OpenSettings");
        Click(ButtonOf(win, "CollectDoubleCoin"));
        StepUntil(() => network.Screen == null, network.Settings.RewardedSeconds + 1f);
        Click(settingsAt);
        WaitForViews();
        Assert.DoesNotContain(nameof(SettingsView), Foreground);

        StepUntil(() => game.state == State.RUN && Top is StartLevelView { isRolling: false } v && v.TakesInput(), 30f);
        // The exact name catches a win that moved the level list on twice as well as one that did
        // not move it.
        Assert.Equal("level_05", app.GetLevelName());
        Assert.Equal(new[] { nameof(HUDView), nameof(StartLevelView) }, Foreground);
        TakeBooster();
        AssertPlayGoesOn();
    }
    [Fact]
    public void The_ad_banner_leaves_the_huds_bottom_buttons_clear_and_they_go_back_down_without_it()
    {
        StartPlaying();
        TakeBooster();
        var hud = TopAs<HUDView>();
        var buttons = hud.bottomControls!.GameObject.GetComponentsInChildren<Sightline.Engine.UI.Selectable>()
            .Select(b => b.GetComponent<Sightline.Engine.UI.RectTransform>()!).ToArray();
        Assert.NotEmpty(buttons);
        // The lowest bottom edge before ads are turned on. Y grows upwards here, so the smallest
        // value is the lowest button, and the last check needs this place again.
        var lowest = buttons.Min(b => b.ScreenRect.Y);

        Sightline.Game.Services.MaxMediation.Instance!.TurnOnAds();
        StepUntil(() => network.BannerVisible, 5f);
        // Frames for the layout to follow the banner before the places are read.
        Frames(2);
        var banner = network.Overlay!.BannerObject!.GetComponent<Sightline.Engine.UI.RectTransform>()!.ScreenRect;
        Assert.True(banner.Height > 0);
        // A button's bottom edge must lie at or above the banner's top edge; half a unit is
        // allowed for rounding.
        foreach (var button in buttons)
            Assert.True(button.ScreenRect.Y >= banner.YMax - 0.5f, $"{button.Name} reaches into the banner");

        Sightline.Game.Services.MaxMediation.Instance.HideBanner();
        Frames(2);
        // Compared to two decimals with the first place, so buttons that only come part of the way
        // down fail.
        Assert.Equal(lowest, buttons.Min(b => b.ScreenRect.Y), 2);
    }
}
