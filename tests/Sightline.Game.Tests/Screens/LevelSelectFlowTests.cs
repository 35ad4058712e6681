/*
 * Plays the level select against the shipped scene and screens, once as a whole replay and once as
 * a long paged list. Progress is faked by storing the hashes of finished levels before the level
 * list is generated. Clicks then go to real screen points, and between them StepUntil runs frames
 * until the expected view is on top and takes input. That wait matters because views show and hide
 * with animations, and a click sent too early would not reach its button.
 */
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.UI.Hud;
using Sightline.Game.UI.Screens;
using State = Sightline.Game.Game.State;

namespace Sightline.Game.Tests.Screens;

/// <summary>
/// After the last level: the end screen leads to the level select, a finished level plays again with real clicks,
/// and its win counts its coins, keeps its best run and comes back to the select without moving the list on.
/// </summary>
public sealed class LevelSelectFlowTests : ShippedFlowFixture
{
    /// <summary>
    /// Leaves no unplayed level in the list, which is why the startup that follows ends on the end
    /// screen instead of in a level.
    /// </summary>
    private void FinishEveryLevel(params string[] levels)
    {
        foreach (var name in levels)
            app.savedLevelHashes.Add(LevelHash.Of(name));
        app.SaveData();
        app.GenerateLevelList(levels);
    }

    private LevelSelectView OpenSelectFromTheEndScreen()
    {
        StepUntil(() => Top is EndGameView v && v.TakesInput(), 10f);
        Click(ButtonOf(Top!, "OpenLevelSelect"));
        StepUntil(() => Top is LevelSelectView v && v.TakesInput(), 5f);
        return TopAs<LevelSelectView>();
    }

    [Fact]
    public void A_launch_after_the_last_level_replays_a_finished_level_from_the_end_screen_and_comes_back_to_the_select()
    {
        FinishEveryLevel("level_04", "level_05");
        // The earlier best is slow and poor on purpose: 200 s reads as 3:20 on the tile, and the
        // replay must beat both the time and the single coin.
        app.RecordLevelBest("level_05", 200f, 1);
        game.StartCoroutine(game.Startup());
        var select = OpenSelectFromTheEndScreen();
        // Tiles count from 0 and levels from 1, so index 1 is "level_05", shown as number 2.
        var tile = select.tiles[1];
        Assert.Equal("2", tile.Transform.Find("Number")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("3:20", tile.Transform.Find("Time")!.GameObject.GetComponent<Text>()!.Value);
        Assert.False(select.tiles[2].ActiveSelf); // past the list's end

        Click(PointOf(tile));
        // The start screen is usable only once its booster reel has stopped, so the wait also asks
        // for isRolling to be false.
        StepUntil(() => game.state == State.RUN && Top is StartLevelView { isRolling: false } v && v.TakesInput(), 30f);
        Assert.Equal(new[] { nameof(HUDView), nameof(StartLevelView) }, Foreground);
        Assert.Equal(("level_05", 2), (app.GetLevelName(), app.GetLevelNumber()));
        var start = TopAs<StartLevelView>();
        Click(ButtonOf(start, "OnSelectBooster"));
        WaitForViews();

        // Read after the start screen is done, so the 30 coins added next are the whole difference
        // expected at the end.
        var coins = app.coinCount;
        game.AddPlayerCoin(30);
        game.ForceWin();
        // The condition also acts: a weapon offer may come up before the win screen, and it is
        // closed here so that the flow can go on. The test passes with or without an offer.
        StepUntil(() =>
        {
            if (Top is WeaponSwitchView { } offer && offer.TakesInput())
                Click(ButtonOf(offer, "OnClose"));
            return Top is WinView v && v.TakesInput();
        }, 30f);
        Click(ButtonOf(TopAs<WinView>(), "CollectCoin"));
        StepUntil(() => Top is LevelSelectView v && v.TakesInput(), 20f);

        Assert.Equal(coins + 30, app.coinCount);
        // The replay must leave no trace on progress: the replay flag is down again and the list
        // still has nothing unplayed.
        Assert.False(app.IsReplaying);
        Assert.False(app.HasUnplayedLevel());
        var best = app.GetLevelBest("level_05")!.Value;
        Assert.True(best.Seconds < 200f && best.Coins == 30, best.ToString());
        // Closing the select shows the end screen again, which offers it once more.
        Click(ButtonOf(Top!, "OnBack"));
        StepUntil(() => Top is EndGameView v && v.TakesInput(), 5f);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void A_long_list_pages_by_twenty_and_a_level_not_finished_is_locked()
    {
        // 45 levels make pages of 20, 20 and 5. With 23 finished, the second page holds both the
        // last finished level and the first locked one.
        var names = Enumerable.Range(1, 45).Select(i => $"level_{i:00}").ToArray();
        foreach (var name in names.Take(23))
            app.savedLevelHashes.Add(LevelHash.Of(name));
        app.GenerateLevelList(names);
        game.ShowLevelSelect();
        StepUntil(() => Top is LevelSelectView v && v.TakesInput(), 5f);
        var select = TopAs<LevelSelectView>();

        Assert.Equal(1, select.page); // it opens where the player got to: level 23
        // Page 1 is the second page, so its first tile is 1 × 20 + 1 = 21.
        Assert.Equal("21", select.tiles[0].Transform.Find("Number")!.GameObject.GetComponent<Text>()!.Value);
        Assert.True(select.tiles[2].GetComponent<Button>()!.Interactable);   // level 23, done
        Assert.False(select.tiles[3].GetComponent<Button>()!.Interactable);  // level 24, not yet
        Assert.True(select.tiles[3].Transform.Find("Lock")!.GameObject.ActiveSelf);

        Click(ButtonOf(select, "NextPage"));
        Assert.Equal(2, select.page);
        // The last page has 45 - 40 = 5 levels, so the sixth tile is hidden and there is no next
        // page.
        Assert.Equal(new[] { true, true, true, true, true, false }, select.tiles.Take(6).Select(t => t.ActiveSelf));
        Assert.False(select.nextPage!.Interactable);
        Click(ButtonOf(select, "PreviousPage"));
        Click(ButtonOf(select, "PreviousPage"));
        Assert.Equal(0, select.page);
        Assert.False(select.previousPage!.Interactable);
        // The level behind holds still while the select is up.
        Assert.True(game.IsPaused());
    }

    /// <summary>
    /// A tile is clicked at the middle of its screen rectangle, since it is found by its place in
    /// the list and not by a handler name as ButtonOf does.
    /// </summary>
    private static System.Numerics.Vector2 PointOf(Sightline.Engine.GameObject tile) =>
        tile.GetComponent<RectTransform>()!.ScreenRect.Center;
}
