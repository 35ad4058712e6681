/*
 * Tests the experience table: how it is read from Data/player_levels.ini, how experience maps to a
 * level, and how it is kept between starts. Most tests use ThreeLevels, whose levels begin at 0,
 * 100 and 300 experience. Table writes the file before InitPlayerLevels reads it, and that order
 * matters.
 */
using Sightline.Game.App;

namespace Sightline.Game.Tests.App;

public sealed class ProgressionPlayerLevelTests : AppTestBase
{
    /// <summary>
    /// The fields a level needs besides its xp, shared so that tables differ only in their
    /// thresholds.
    /// </summary>
    private const string Level = "maxHealth = 200\nmaxSpeed = 5\ndamageScale = 1\nfireRateScale = 1\nshootRangeScale = 1\ntakedownHealthRestore = 20\n";

    private GameApplication Table(string text)
    {
        Write("Data/player_levels.ini", text);
        var app = GameApplication.Instance;
        app.InitPlayerLevels();
        return app;
    }

    private GameApplication ThreeLevels() => Table("{a}\nxp = 0\n" + Level + "{b}\nxp = 100\n" + Level + "{c}\nxp = 300\n" + Level);

    /// <summary>
    /// A stored value is brought into the table's range of 0 to 300 before its level is looked up:
    /// 150 lies between 100 and 300, so level 2.
    /// </summary>
    [Theory]
    [InlineData(150, 2, 150)]
    [InlineData(300, 3, 300)]
    [InlineData(99999, 3, 300)] // beyond a table that has shrunk since: its end
    [InlineData(-5, 1, 0)]      // a damaged store
    public void Kept_experience_comes_back_with_its_level(int stored, int level, int exp)
    {
        var app = ThreeLevels();
        Sightline.Game.Foundation.OfflineData.SetInt(GameApplication.PLAYER_EXP_KEY, stored);

        app.LoadPlayerExp();

        Assert.Equal((level, exp), (app.GetPlayerLevel(), app.GetPlayerExp()));
        Assert.Equal(level, Sightline.Game.Contexts.Context.Root.GetValueOrElse("player.level", 0));
    }

    [Fact]
    public void Experience_gained_is_kept_for_the_next_start()
    {
        var app = ThreeLevels();
        app.AddPlayerExp(120);
        app.SavePlayerExp();

        var again = ThreeLevels();
        // Clears the value in memory, so the 120 can only come from the store.
        again.playerExp = 0;
        again.LoadPlayerExp();

        Assert.Equal((2, 120), (again.GetPlayerLevel(), again.GetPlayerExp()));
    }

    [Fact]
    public void Experience_climbs_the_table_and_stops_at_its_end()
    {
        var app = ThreeLevels();
        Assert.Equal(3, app.playerMaxLevel);
        Assert.Equal(300, app.playerMaxExp);
        Assert.Equal(2, app.FindPlayerLevel(150, 1));
        // Level 2 runs from 100 to 300, so 200 is (200 - 100) / (300 - 100) = 0.5 of the way.
        Assert.Equal(0.5f, app.GetPlayerLevelProgress(2, 200));

        // The return value is the experience really added: 300 of the 1000 here, and 0 further
        // down once the table's end is reached.
        Assert.Equal(300, app.AddPlayerExp(1000));

        Assert.Equal(3, app.GetPlayerLevel());
        Assert.Equal(300, app.GetPlayerExp());
        Assert.Equal(0, app.GetPlayerTotalLevelExp());
        Assert.Equal(1f, app.GetPlayerLevelProgress());
        Assert.Equal(0, app.AddPlayerExp(5));
    }

    [Theory]
    [InlineData(150, 2, 150)]
    [InlineData(400, 3, 300)]
    [InlineData(99, 1, 99)]
    [InlineData(100, 2, 100)]
    public void A_simulated_gain_leaves_the_hero_alone(int gain, int level, int exp)
    {
        var app = ThreeLevels();
        // The simulation works on these two variables, starting at level 1 with nothing. A gain of
        // exactly 100 already reaches level 2, while 99 doesn't.
        int l = 1, x = 0;

        app.SimulateAddPlayerExp(ref l, ref x, gain);

        Assert.Equal((level, exp), (l, x));
        Assert.Equal((1, 0), (app.GetPlayerLevel(), app.GetPlayerExp()));
    }

    [Theory]
    [InlineData("# nothing\n", "no player level")]
    [InlineData("{a}\nxp = 0\nmaxHealth = 1\n", "has no \"maxSpeed\"")]
    [InlineData("{a}\nxp = ten\n" + Level, "is not a whole number")]
    [InlineData("{a}\nxp = 0\nmaxHealth = 200\nmaxSpeed = fast\ndamageScale = 1\nfireRateScale = 1\nshootRangeScale = 1\ntakedownHealthRestore = 20\n", "is not a number")]
    public void A_broken_table_stops_start_up(string text, string problem)
    {
        // The exception has to leave InitPlayerLevels itself, since Table calls nothing after it
        // that could fail.
        var e = Assert.Throws<GameDataException>(() => Table(text));
        Assert.Contains(problem, e.Message);
        Assert.Contains("Data/player_levels", e.Message);
    }
}
