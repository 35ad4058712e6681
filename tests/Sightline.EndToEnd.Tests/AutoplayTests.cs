using System.Text.RegularExpressions;
using Sightline.EndToEnd.Tests.Desktop;
using Sightline.Game.App;
using Sightline.Game.Foundation.Records;

namespace Sightline.EndToEnd.Tests;

/// <summary>The autoplay bot plays the shipped game from a fresh profile, through taps only, and wins every level.</summary>
public sealed class AutoplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each has its own folder name. The folder
    /// itself is created only by the tests that need it, which is why Dispose checks that it
    /// exists.
    /// </summary>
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

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bot_wins_every_shipped_level_from_an_empty_data_folder_headless(int seed)
    {
        var result = DesktopProcess.Run(
            ["--headless", "--autoplay", "--fixed-dt", "0.0166667", "--mute", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--data-dir", Path.Combine(_dir, "data")],
            display: false, TimeSpan.FromSeconds(120));
        var log = $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}";
        Assert.True(result.ExitCode == 0, log);

        var won = Regex.Matches(result.Output, @"^won (\S+) in \d+(\.\d+)? s$", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();
        // Each level is won once, in play order; losses on the way are allowed (the bot restarts).
        Assert.True(ShippedLevelList().SequenceEqual(won), log);
        Assert.Matches($@"(?m)^autoplay: {ShippedLevelList().Count} won, \d+ lost in [\d.]+ s of play; every level is done$", result.Output);
    }

    [Theory]
    // The tutorial floors. The player can't steer while a tutorial runs, so a step that can't complete (a guard
    // the script waits to see die walking off out of the hero's sight) holds the player on the floor for good: the
    // earlier second floor did that on about one start in eight, which the kill soak met as "level_02 got stuck".
    [InlineData("level_01")]
    [InlineData("level_02")]
    [InlineData("level_03")]
    public void A_tutorial_floor_started_afresh_is_won_on_its_first_attempt_with_every_seed(string level)
    {
        var before = ShippedLevelList().TakeWhile(l => l != level).ToList();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(1, 17, new ParallelOptions { MaxDegreeOfParallelism = 4 }, seed =>
        {
            var data = Path.Combine(_dir, $"{level}-{seed}");
            Directory.CreateDirectory(data);
            File.WriteAllBytes(Path.Combine(data, "game.bin"), SavedProgress(before));
            var result = DesktopProcess.Run(
                ["--headless", "--autoplay", "--attempts", "1", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                 "--fixed-dt", "0.0166667", "--mute", "--data-dir", data],
                display: false, TimeSpan.FromSeconds(120));
            if (!Regex.IsMatch(result.Output, $@"(?m)^won {level} in "))
                failures.Add($"seed {seed}: {result.Output.Trim()} {result.Errors.Trim()}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }

    [Theory]
    // The earlier game had twenty floors named level_01 to level_20, and the forty keep those names: a player who
    // finished some of them (all twenty, the first seven, or a few with a gap) keeps them done, and plays on
    // from the first one not done, skipping the done ones after it.
    [InlineData("1-20", "level_21 level_22")]
    [InlineData("1-7", "level_08 level_09")]
    [InlineData("1-3 5 6", "level_04 level_07")]
    public void A_profile_that_finished_some_of_the_old_twenty_floors_keeps_them_done(string done, string firstTwo)
    {
        var data = Path.Combine(_dir, "old");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, "game.bin"), SavedProgress(Floors(done)));
        var result = DesktopProcess.Run(
            ["--headless", "--autoplay", "--attempts", "2", "--seed", "1", "--fixed-dt", "0.0166667", "--mute", "--data-dir", data],
            display: false, TimeSpan.FromSeconds(60));
        var played = Regex.Matches(result.Output, @"^(?:won|lost) (\S+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value);
        Assert.True(string.Join(' ', played) == firstTwo, result.Output + result.Errors);
    }

    // "1-3 5" is level_01, level_02, level_03 and level_05.
    private static IEnumerable<string> Floors(string numbers) =>
        from part in numbers.Split(' ')
        let range = part.Split('-').Select(int.Parse).ToArray()
        from n in Enumerable.Range(range[0], range[^1] - range[0] + 1)
        select $"level_{n:D2}";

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
        // The space after "won" matters: it matches a win line such as "won level_01 in", but not
        // the summary "0 won, 0 lost".
        Assert.DoesNotContain("won ", result.Output);
        Assert.Contains("autoplay: 0 won, 0 lost", result.Output);
    }

    private static byte[] SavedProgress(IEnumerable<string> levels) => SavedProgressFile.Of(levels);
}
