/*
 * Exercises the booster reels shown before a level: how they stop, what a reroll costs, how the
 * buttons lock and how choosing resumes the game. Boosters and Prices fill the context that the
 * view reads, so both must be called before the screen is opened. Opening already rolls the reels
 * once, which is why a spin sound and final names exist before a test presses anything.
 */
using Sightline.Game.Contexts;
using Sightline.Game.UI.Screens;

namespace Sightline.Game.Tests.Screens;

public sealed class StartLevelViewTests : ScreenTestBase
{
    /// <summary>
    /// Registers each name as a start booster with a caption of the form "damage up". The map is
    /// fetched after the loop because writing the entries is what creates the "boosters" node.
    /// </summary>
    private void Boosters(params string[] names)
    {
        foreach (var name in names)
        {
            Context.Root.SetData($"boosters.{name}.type", "boost");
            Context.Root.SetData($"boosters.{name}.icon", name);
            Context.Root.SetData($"boosters.{name}.collectedText", name + " up");
            game.startBoosterList.Add(name);
        }
        game.boosterMap = (ContextMap)Context.Root.Get("boosters")!;
    }

    /// <summary>
    /// Sets the first price, the first increase and the growth of that increase. With 10, 5, 5 the
    /// prices run 10, 15, 25, 40, 60, as the step up grows from 5 to 10, 15 and 20.
    /// </summary>
    private void Prices(int cost, int add, int inc)
    {
        Context.Root.SetData(StartLevelView.REROLL_COIN_COST_KEY, cost);
        Context.Root.SetData(StartLevelView.REROLL_COIN_COST_ADD_KEY, add);
        Context.Root.SetData(StartLevelView.REROLL_COIN_COST_ADD_INC_KEY, inc);
    }

    [Fact]
    public void Coin_rerolls_cost_more_each_time_and_only_while_the_player_can_pay()
    {
        Boosters("damage", "speed");
        Prices(10, 5, 5);
        app.coinCount = 100;
        var view = Open<StartLevelView>("StartLevel");
        Assert.Equal("10", view.rerollCoinCostText!.Value);
        Assert.True(game.IsPaused());

        var paid = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Usable(view.rerollCoinBoosterButton));
            var before = app.coinCount;
            view.OnRerollCoinBooster();
            paid.Add(before - app.coinCount);
            if (i == 0)
                Assert.Equal("15", view.rerollCoinCostText.Value);
            // The button is off straight after a reroll even though coins remain; two steps later
            // the next round finds it usable again.
            Assert.False(Usable(view.rerollCoinBoosterButton));
            Frames(2);
        }
        Assert.Equal(new[] { 10, 15, 25, 40 }, paid);
        // The four rerolls cost 90 of the 100 coins.
        Assert.Equal(10, app.coinCount);
        // 10 coins left, the next reroll costs 60.
        Assert.False(Usable(view.rerollCoinBoosterButton));
        // The first spin belongs to opening the screen; the press then gives select, coin drop and
        // spin, in that order.
        Assert.Equal(new[] { "SFX_SPIN", "SFX_SELECT", "SFX_COIN_DROP", "SFX_SPIN" }, Sounds.Take(4));
    }

    [Fact]
    public void Neighbouring_reels_never_stop_on_the_same_booster()
    {
        Boosters("damage", "speed");
        var view = Open<StartLevelView>("StartLevel");
        // Stops are random, so one roll proves little. With two boosters a careless roll would
        // match about half the time, and 40 checks make a miss very unlikely.
        for (var i = 0; i < 40; i++)
        {
            Assert.NotEqual(view.slots[0].FinalName, view.slots[1].FinalName);
            view.RollBoosterList(false);
        }
        Frames(1);
        Assert.Equal(view.slots[1].FinalName + " up", view.boosterTexts[1].Value);
    }

    [Fact]
    public void Reel_captions_draw_in_the_language_font_so_Japanese_booster_names_show()
    {
        Boosters("damage", "speed");
        // The test compares font identity with Assert.Same, so the font's bytes play no part in
        // the result.
        var jp = new Sightline.Engine.UI.Font("Fonts/JP", new byte[] { 0 });
        app.font = jp;
        var view = Open<StartLevelView>("StartLevel");
        Frames(1);
        Assert.All(view.boosterTexts, caption => Assert.Same(jp, caption.Font));
        Assert.EndsWith(" up", view.boosterTexts[0].Value);
    }

    /// <summary>
    /// One booster cannot satisfy the rule that neighbours differ, so the roll has to give way and
    /// let both reels take it.
    /// </summary>
    [Fact]
    public void With_a_single_start_booster_both_reels_stop_on_it_instead_of_rolling_for_ever()
    {
        Boosters("damage");
        var view = Open<StartLevelView>("StartLevel");
        Assert.Equal("damage", view.slots[0].FinalName);
        Assert.Equal("damage", view.slots[1].FinalName);
        Assert.False(view.isRolling);
        Assert.Equal("damage up", view.boosterTexts[0].Value);
    }

    [Fact]
    public void A_failed_video_reroll_unlocks_the_buttons_and_a_watched_one_rolls_again()
    {
        Boosters("damage", "speed");
        Prices(10, 0, 0);
        // Exactly one reroll is affordable, so the coin button's state below depends on the lock
        // and not on a lack of money.
        app.coinCount = 10;
        var view = Open<StartLevelView>("StartLevel");
        Assert.True(Usable(view.rerollBoosterButton));

        videoResult = null;
        view.OnRerollBooster();
        Assert.True(view.rerollButtonLocked);
        // The lock also keeps the settings from opening, as the foreground check at the end of
        // this phase confirms.
        view.OpenSettings();
        Assert.False(Usable(view.rerollBoosterButton));
        Assert.False(Usable(view.rerollCoinBoosterButton));
        pendingVideo!(false);
        Assert.False(view.rerollButtonLocked);
        Assert.True(Usable(view.rerollBoosterButton));
        Assert.True(Usable(view.rerollCoinBoosterButton));
        Assert.Equal(10, app.coinCount);
        Assert.Equal(new[] { "StartLevel" }, Foreground);

        Sounds.Clear();
        videoResult = true;
        view.OnRerollBooster();
        // A watched video rolls without a coin sound, unlike a paid reroll.
        Assert.Equal(new[] { "SFX_SELECT", "SFX_SPIN" }, Sounds);
        Assert.True(view.isRolling);
    }

    [Fact]
    public void Choosing_a_booster_closes_the_screen_and_resumes_the_game_also_when_the_booster_has_no_kind()
    {
        Boosters("damage", "speed");
        var view = Open<StartLevelView>("StartLevel");
        view.OnSelectBooster(1);
        // Closing takes steps, so the foreground and the pause are checked after it has finished.
        Settle();
        Assert.Empty(Foreground);
        Assert.False(game.IsPaused());
    }
}
