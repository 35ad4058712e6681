/*
 * Checks how the win screen turns a level's coins into wallet coins, saves them and moves on,
 * either through an interstitial or to the end screen. OpenWith sets the gain and opens the
 * screen; a test then calls a collect method and steps frames until the count is over. The ad
 * hooks of the test base answer in place of real ads, with interstitials counting those asked for
 * and videoResult deciding how a video ends.
 */
using Sightline.Game.App;
using Sightline.Game.Play;
using Sightline.Game.Foundation;
using Sightline.Game.UI.Screens;

namespace Sightline.Game.Tests.Screens;

public sealed class WinViewTests : ScreenTestBase
{
    /// <summary>
    /// Three levels with the first one begun, and a stored coin count of 0, so a later value on
    /// disk can only come from the collect under test.
    /// </summary>
    public WinViewTests()
    {
        app.GenerateLevelList(new[] { "level_a", "level_b", "level_c" });
        app.BeginLevel();
        OfflineData.SetInt(GameApplication.COIN_COUNT_KEY, 0);
    }

    /// <summary>
    /// The gain must be set on the player before the screen opens, because the screen shows it as
    /// soon as it is open.
    /// </summary>
    private WinView OpenWith(int coins)
    {
        game.player!.totalCoinGain = coins;
        return Open<WinView>("Win");
    }

    /// <summary>
    /// Doubling 150 credits 300 and takes 4 seconds instead of 2: both run at 75 coins a second.
    /// </summary>
    [Theory]
    [InlineData(false, 150, 2.0f)]
    [InlineData(true, 300, 4.0f)]
    public void Coins_count_into_the_wallet_in_whole_steps_and_are_saved_once_at_the_end(bool doubled, int credited, float seconds)
    {
        var view = OpenWith(150);
        Assert.Equal("150", view.coinGainText!.Value);
        Assert.True(Usable(view.collectDoubleCoinButton));
        if (doubled)
            view.CollectDoubleCoin();
        else
            view.CollectCoin();
        Assert.False(Usable(view.collectButton));
        Assert.Contains("SFX_COIN_COLLECT", Sounds);

        var steps = 0;
        var last = 0;
        while (view.isCollecting)
        {
            Frames(1);
            steps++;
            Assert.True(app.coinCount >= last);
            last = app.coinCount;
            // The last frame is left out, since the save happens in the one that ends the count.
            // Until then the stored value has to stay 0, while the wallet in memory already grows.
            if (view.isCollecting)
                Assert.Equal(0, OfflineData.GetInt(GameApplication.COIN_COUNT_KEY, -1));
        }
        Assert.InRange(steps * Dt, seconds - 0.02f, seconds + 0.02f);
        Assert.Equal(credited, app.coinCount);
        Assert.Equal(credited, OfflineData.GetInt(GameApplication.COIN_COUNT_KEY, -1));
        Assert.Equal("0", view.coinGainText.Value);
        Assert.Equal(1, interstitials);
        Assert.True(view.waitClose);
    }

    [Fact]
    public void The_win_is_saved_with_its_coins_before_the_ad_that_leads_to_the_next_level()
    {
        var savedBeforeAd = new List<string>();
        // The replaced hook has to count for itself and to call then, or the screen would not be
        // led on after the ad.
        GameHooks.ShowInterstitial = then =>
        {
            interstitials++;
            // Quit or killed while the ad shows: what is on disk now is what the next start finds.
            var saved = new SortedSet<LevelHash>();
            SavedLevelsFile.Read(File.ReadAllBytes(GameApplication.SavedFilePath), saved);
            savedBeforeAd.AddRange(new[] { "level_a", "level_b", "level_c" }.Where(n => saved.Contains(LevelHash.Of(n))));
            // The default of -1 tells a missing value from a stored 0.
            savedBeforeAd.Add("coins " + OfflineData.GetInt(GameApplication.COIN_COUNT_KEY, -1));
            then();
        };
        var view = OpenWith(20);
        view.CollectCoin();
        Frames(200);

        Assert.Equal(new[] { "level_a", "coins 20" }, savedBeforeAd);
        // Moving on afterwards records nothing more.
        Assert.Single(app.savedLevelHashes);
    }

    [Fact]
    public void Nothing_gained_leaves_the_double_button_off_and_moves_on_at_once()
    {
        var view = OpenWith(0);
        Assert.False(Usable(view.collectDoubleCoinButton));
        Frames(3);
        Assert.False(Usable(view.collectDoubleCoinButton));
        // With nothing to count, one frame is enough to end the collect and ask for the ad.
        view.CollectCoin();
        Frames(1);
        Assert.False(view.isCollecting);
        Assert.Equal(1, interstitials);
        Assert.Equal(0, app.coinCount);
    }

    [Fact]
    public void A_failed_double_video_gives_the_buttons_back_and_no_coins()
    {
        videoResult = false;
        var view = OpenWith(40);
        view.CollectDoubleCoin();
        // No frame is stepped after the click, so the failed video has to restore the screen
        // within the same call.
        Assert.False(view.isCollecting);
        Assert.False(view.collectDoubleCoinButtonBlocked);
        Assert.True(Usable(view.collectButton));
        Assert.True(Usable(view.collectDoubleCoinButton));
        Assert.Equal(40, view.totalCoinGain);
        Assert.Equal(0, app.coinCount);
    }

    [Fact]
    public void After_the_last_level_the_list_advances_and_the_end_of_game_screen_opens_without_an_ad()
    {
        // Index 2 is the last of the three levels; after the win it stands at 3, one past the end
        // of the list.
        app.levelIndexPos = 2;
        var view = OpenWith(5);
        view.CollectCoin();
        Frames(20);
        Settle();
        Assert.Equal(0, interstitials);
        Assert.False(view.waitClose);
        Assert.Equal(3, app.levelIndexPos);
        Assert.Equal(new[] { "Win", "EndGame" }, Foreground);
    }

    [Fact]
    public void In_debug_mode_the_last_level_goes_on_to_the_next_through_the_interstitial()
    {
        app.levelIndexPos = 2;
        // The only difference from the test above, where waitClose stays false and the end screen
        // opens.
        app.isDebugMode = true;
        var view = OpenWith(5);
        view.CollectCoin();
        Frames(20);
        // The win screen itself asked for the next level (the level list starts over in debug mode).
        Assert.True(view.waitClose);
    }
}
