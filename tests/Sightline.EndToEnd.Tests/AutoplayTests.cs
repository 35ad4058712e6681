using System.Text.RegularExpressions;
using Sightline.EndToEnd.Tests.Desktop;
using Sightline.Game.App;
using Sightline.Game.Foundation.Records;

namespace Sightline.EndToEnd.Tests;

/// <summary>The autoplay bot plays the shipped game from a fresh profile, through taps only, and wins every level.</summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    private static string AssetsDir => SavedProgressFile.AssetsDir;

    private static List<string> ShippedLevelList() => SavedProgressFile.ShippedLevelList();

    [Fact]
    public void The_shipped_configuration_lists_every_built_level_once_in_name_order()
    {
        var built = Directory.GetFiles(Path.Combine(AssetsDir, "Levels"), "*.bytes")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
        Assert.True(built.Count >= 40, $"only {built.Count} levels are built");
        Assert.Equal(built, ShippedLevelList());
    }

    [Fact]
    public void The_bot_wins_every_shipped_level_from_an_empty_data_folder_headless()
    {
        var result = DesktopProcess.Run(
            ["--headless", "--autoplay", "--fixed-dt", "0.0166667", "--mute", "--data-dir", Path.Combine(_dir, "data")],
            display: false, TimeSpan.FromSeconds(120));
        var log = $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}";
        Assert.True(result.ExitCode == 0, log);

        var won = Regex.Matches(result.Output, @"^won (\S+) in \d+(\.\d+)? s$", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();
        // Each level is won once, in play order; losses on the way are allowed (the bot restarts).
        Assert.True(ShippedLevelList().SequenceEqual(won), log);
        Assert.Matches($@"(?m)^autoplay: {ShippedLevelList().Count} won, \d+ lost in [\d.]+ s of play; every level is done$", result.Output);
    }

    [Fact]
    public void A_profile_that_finished_the_first_twenty_floors_plays_on_from_the_twenty_first()
    {
        // The earlier game had twenty floors of these names: a player who finished them keeps them done.
        var data = Path.Combine(_dir, "old");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, "game.bin"), SavedProgress(Enumerable.Range(1, 20).Select(i => $"level_{i:D2}")));
        var result = DesktopProcess.Run(
            ["--headless", "--autoplay", "--attempts", "1", "--fixed-dt", "0.0166667", "--mute", "--data-dir", data],
            display: false, TimeSpan.FromSeconds(60));
        Assert.Matches(@"(?m)^(won level_21 in [\d.]+ s|lost level_21)$", result.Output);
    }

    [Fact]
    public void With_every_level_already_done_the_bot_wins_nothing_and_exits_with_a_failure()
    {
        // A profile whose saved progress holds every shipped level: the end screen comes up at once.
        var data = Path.Combine(_dir, "done");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, "game.bin"), SavedProgress(ShippedLevelList()));
        var result = DesktopProcess.Run(
            ["--headless", "--autoplay", "--fixed-dt", "0.0166667", "--mute", "--data-dir", data],
            display: false, TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}: {result.Output} {result.Errors}");
        Assert.DoesNotContain("won ", result.Output);
        Assert.Contains("autoplay: 0 won, 0 lost", result.Output);
    }

    private static byte[] SavedProgress(IEnumerable<string> levels) => SavedProgressFile.Of(levels);
}
