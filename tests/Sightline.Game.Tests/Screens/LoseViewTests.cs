/*
 * Checks the lose screen's countdown and its two ways to revive, by coins or by video. Tests call
 * the view's handlers directly and let time pass with Frames, while the shared app and game
 * objects show what was paid and how many attempts were counted. The countdown starts at 3 and
 * rounds up, so a number stays until its whole second has passed.
 */
using Sightline.Game.UI.Screens;

namespace Sightline.Game.Tests.Screens;

public sealed class LoseViewTests : ScreenTestBase
{
    private LoseView OpenWith(int price) => Open<LoseView>("Lose", v => v.Init(price));

    [Fact]
    public void Left_alone_the_countdown_restarts_the_level_when_the_shown_number_would_turn_zero()
    {
        var view = OpenWith(100);
        Assert.Equal("3", view.countdownText!.Value);
        Assert.Equal("100", view.reviveCoinCostText!.Value);
        var shown = new List<string> { view.countdownText.Value };
        var steps = 0;
        // The step limit ends the loop if the countdown never closes the view, so the checks below
        // fail instead of the test hanging.
        while (!view.waitClose && steps < 1000)
        {
            Frames(1);
            steps++;
            if (shown[^1] != view.countdownText.Value)
                shown.Add(view.countdownText.Value);
        }
        Assert.Equal(new[] { "3", "2", "1", "0" }, shown);
        Assert.InRange(steps * Dt, 2.95f, 3.05f);
        Assert.True(view.resetButtonBlocked);
        Assert.Equal(1, game.attemptCount);
        // Pressing reset again changes nothing.
        view.ResetLevel();
        Assert.Equal(1, game.attemptCount);
    }

    [Fact]
    public void The_coin_button_needs_the_price_and_a_coin_revive_pays_it()
    {
        app.coinCount = 99;
        var poor = OpenWith(100);
        Assert.False(Usable(poor.reviveCoinButton));
        Assert.True(Usable(poor.reviveButton));
        poor.ReviveCoinPlayer(); // a press that gets through anyway buys nothing it can't pay for
        Assert.Equal(99, app.coinCount);
        Assert.False(poor.isClosing);
        // The first screen has to close and settle before the second opens, so that the empty
        // stack and the unpaused game at the end speak for the second one.
        poor.OnClose();
        Settle();

        app.coinCount = 150;
        var view = OpenWith(100);
        Assert.True(Usable(view.reviveCoinButton));
        view.ReviveCoinPlayer();
        // The price is taken once: 150 - 100 = 50.
        Assert.Equal(-50 + 100, app.coinCount);
        Assert.Contains("SFX_COIN_DROP", Sounds);
        Settle();
        Assert.Empty(Foreground);
        Assert.False(game.IsPaused());
    }

    [Fact]
    public void The_countdown_holds_while_a_revive_video_plays_and_goes_on_after_a_failed_one()
    {
        // With no result set, the video stays open until the test calls pendingVideo itself.
        videoResult = null;
        var view = OpenWith(100);
        Frames(50);
        view.RevivePlayer();
        Assert.True(view.reviveButtonBlocked);
        // Settings must not open over the screen while the video is pending.
        view.OpenSettings();
        Assert.Equal(new[] { "Lose" }, Foreground);
        Frames(600); // a video longer than the whole countdown
        Assert.Equal("3", view.countdownText!.Value);
        Assert.False(view.waitClose);
        pendingVideo!(false);
        Assert.False(view.reviveButtonBlocked);
        Assert.True(Usable(view.reviveButton));
        Assert.Equal(new[] { "Lose" }, Foreground);
        Frames(150);
        Assert.Equal("1", view.countdownText.Value); // 0.5 s before the video, 1.5 s after: 1 s left
    }
}
