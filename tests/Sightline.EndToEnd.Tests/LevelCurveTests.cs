using Sightline.EndToEnd.Tests.Desktop;
using Sightline.LevelBuilder.Bots;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// The shipped level set's curve as the bots find it, over every level with fixed seeds: sight decides. Each
/// attempt is a headless game of its own that starts from the profile a player brings to the level, the one the
/// skilled bot's run from an empty profile had on coming to it (the levels before done, the hero's experience
/// and coins), so a grown hero does not hide the curve. The idle bot, which never touches the level, wins none
/// after the third floor; the naive bot, which walks straight at every enemy, wins the first set of ten nearly
/// always, no more in any set than in the one before, and under half of the last. (The skilled bot's win of
/// every level from an empty profile is <see cref="AutoplayTests"/>' run.)
/// </summary>
public sealed class LevelCurveTests
{
    private static readonly int[] Seeds = [1, 2];
    private static readonly string[] Bots = ["idle", "naive"];

    [Fact]
    public void Idle_wins_nothing_past_the_tutorials_and_naive_fades_from_nearly_always_to_under_half()
    {
        var levels = SavedProgressFile.ShippedLevelList();
        Assert.True(levels.Count >= 40, $"only {levels.Count} levels are shipped");
        var runner = new BotRunner(DesktopProcess.DllPath, SavedProgressFile.AssetsDir, Math.Max(2, Environment.ProcessorCount / 2));
        var campaign = runner.PlayCampaign("skilled", 1);
        Assert.True(campaign.Where(a => a.Won).Select(a => a.Level).SequenceEqual(levels), BotTable.FormatAttempts(campaign));
        using var arrival = runner.ProfilesOf(campaign);
        var attempts = runner.PlayEach(levels, Bots, Seeds, arrival);
        var table = new BotTable(levels, Bots, attempts);
        var report = table.FormatSets() + string.Join(" ", attempts.Where(a => a.Won).Select(a => $"{a.Bot}:{a.Level}"));

        var idleWins = attempts.Where(a => a.Bot == "idle" && a.Won).Select(a => levels.IndexOf(a.Level)).ToList();
        Assert.True(idleWins.All(i => i < 3), report);

        var naive = Enumerable.Range(0, table.SetCount).Select(set => BotTable.Rate(table.Set("naive", set))).ToList();
        Assert.True(naive[0] >= 0.9, report);
        for (var set = 1; set < naive.Count; set++)
            Assert.True(naive[set] <= naive[set - 1], report);
        Assert.True(naive[^1] < 0.5, report);
    }
}
