using Sightline.Game.App;
using Sightline.Game.Foundation;

namespace Sightline.Game.Tests.App;

/// <summary>Finished levels played again: the list stays where it was, and each level keeps its best run.</summary>
public sealed class ReplayProgressTests : ProgressionTestBase
{
    [Fact]
    public void A_replay_plays_only_a_finished_listed_level_and_leaves_the_list_where_it_was()
    {
        App.savedLevelHashes.Add(LevelHash.Of("A"));
        App.savedLevelHashes.Add(LevelHash.Of("B"));
        App.SaveData();
        App.GenerateLevelList(new[] { "A", "B", "C" });
        App.BeginLevel();
        Assert.Equal("C", App.GetLevelName());

        Assert.False(App.BeginReplay("C")); // not finished
        Assert.False(App.BeginReplay("Z")); // not listed
        Assert.True(App.BeginReplay("B"));
        Assert.Equal(("B", 2, 2), (App.GetLevelName(), App.GetLevelNumber(), App.GetLevelIndex()));

        App.SaveLevelWon(); // a replay's win marks nothing new done
        App.LoadSavedLevels();
        Assert.Equal(2, App.savedLevelHashes.Count);
        Assert.True(App.NextLevel()); // ends the replay; C is still to play
        Assert.False(App.IsReplaying);
        Assert.Equal(("C", 3), (App.GetLevelName(), App.GetLevelNumber()));
    }

    [Fact]
    public void The_best_run_keeps_the_shortest_time_and_the_most_coins_and_survives_a_restart()
    {
        Assert.Null(App.GetLevelBest("level_02"));
        App.RecordLevelBest("level_02", 75.4f, 40);
        App.RecordLevelBest("level_02", 61.2f, 25);  // faster, fewer coins
        App.RecordLevelBest("level_02", 90f, 55);    // slower, more coins
        App.RecordLevelBest("level_02", -1f, 999);   // no real run: ignored
        App.RecordLevelBest("../x", 1f, 1);          // no level name: ignored

        OfflineData.Close();
        Assert.Equal(new LevelBest(61.2f, 55), App.GetLevelBest("level_02"));
        Assert.Equal("1:02", App.GetLevelBest("level_02")!.Value.FormatTime());
        Assert.False(OfflineData.ContainsKey(GameApplication.LEVEL_BEST_KEY_PREFIX + "../x"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("12")]
    [InlineData("12 x")]
    [InlineData("NaN 3")]
    [InlineData("-4 3")]
    [InlineData("4 -3")]
    [InlineData("4 3 2")]
    public void A_damaged_best_record_is_no_record(string stored)
    {
        OfflineData.SetString(GameApplication.LEVEL_BEST_KEY_PREFIX + "level_03", stored);
        Assert.Null(App.GetLevelBest("level_03"));
        App.RecordLevelBest("level_03", 50f, 7); // and a win writes a sound one over it
        Assert.Equal(new LevelBest(50f, 7), App.GetLevelBest("level_03"));
    }
}
