/*
 * Checks the bookkeeping of the bots' test runs: wins and attempts counted per level and per set
 * of ten levels, the text form of attempts written and read back, and the profile folders that
 * carry progress to a later level. The tables are built in memory, while the profile test works on
 * real folders and removes them.
 */
using Sightline.LevelBuilder.Bots;

namespace Sightline.LevelBuilder.Tests;

public sealed class BotTableTests
{
    [Fact]
    public void AttemptsAddUpPerLevelAndPerSetOfTenInPlayOrder()
    {
        // Twelve levels make a full set of ten and a second set of two.
        var levels = Enumerable.Range(1, 12).Select(i => $"level_{i:D2}").ToList();
        var attempts = new List<BotAttempt>
        {
            new("naive", "level_01", 1, true), new("naive", "level_01", 2, false),
            new("naive", "level_10", 1, true), new("naive", "level_11", 1, false),
            new("idle", "level_12", 1, false),
        };
        var table = new BotTable(levels, ["idle", "naive"], attempts);
        Assert.Equal(2, table.SetCount);
        Assert.Equal(["level_11", "level_12"], table.SetLevels(1));
        Assert.Equal((1, 2), table.Level("naive", "level_01"));
        // Two attempts on level_01 with one win and one won attempt on level_10 make 2 of 3. Sets
        // are numbered from 0 in calls but from 1 in the printed table.
        Assert.Equal((2, 3), table.Set("naive", 0));
        Assert.Equal((0, 1), table.Set("naive", 1));
        // A bot without attempts shows a dash for the level, and its rate is 0 rather than a
        // division by zero.
        Assert.Equal("-", table.LevelCell("idle", "level_01"));
        Assert.Equal(0, BotTable.Rate(table.Set("idle", 0)));

        var lines = table.FormatSets().Split('\n');
        Assert.Matches(@"^1: level_01-level_10 +0/0 +0% +2/3 +67%$", lines[1]);
        Assert.Matches(@"^2: level_11-level_12 +0/1 +0% +0/1 +0%$", lines[2]);
    }

    [Fact]
    public void AttemptsWrittenToAFileReadBackTheSameAndABadLineIsNamed()
    {
        var attempts = new List<BotAttempt> { new("skilled", "level_03", 7, true), new("idle", "level_03", -1, false) };
        Assert.Equal(attempts, BotTable.ParseAttempts("r.txt", BotTable.FormatAttempts(attempts)));
        // The second line has "x" where a number belongs; the message counts lines from 1.
        var e = Assert.Throws<FormatException>(() => BotTable.ParseAttempts("r.txt", "idle level_01 1 won\nidle level_02 x won\n"));
        Assert.StartsWith("r.txt:2: ", e.Message);
    }

    [Fact]
    public void AnArrivalProfileHandsOnSavedProgressAndThePreferenceStoreOnly()
    {
        // What the player earned goes with the profile; the run's log and undelivered events stay behind.
        using var profiles = new ArrivalProfiles();
        string profile = profiles.Add("level_07");
        // Each file holds its own name, so the content check below would notice a mix-up. The -wal
        // file is SQLite's write-ahead log, which can hold commits not yet in the database file,
        // so the two must travel together.
        foreach (string name in new[] { "game.bin", "preferences.db", "preferences.db-wal", "log.txt", "tracking.bin" })
            File.WriteAllText(Path.Combine(profile, name), name);
        string data = Path.Combine(Path.GetTempPath(), "sightline-arrival-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            ArrivalProfiles.CopyInto(profile, data);
            Assert.Equal(["game.bin", "preferences.db", "preferences.db-wal"], Directory.GetFiles(data).Select(Path.GetFileName).Order());
            Assert.Equal("preferences.db-wal", File.ReadAllText(Path.Combine(data, "preferences.db-wal")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        Assert.Equal(profile, profiles.Folder("level_07"));
        Assert.Null(profiles.Folder("level_08"));
        // The using declaration disposes the profiles again at the end, so a second Dispose must
        // do no harm.
        profiles.Dispose();
        Assert.False(Directory.Exists(profile));
    }
}
