/*
 * Launches the desktop build as a separate process with the autoplay bot and judges it by exit
 * code and console output. The expected levels are read from the configuration in the build's own
 * assets folder, so the tests and the game work from the same list. One test compares that list
 * with the level files, one plays from an empty profile, and one starts from a progress file
 * written by SavedProgress.
 */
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

    private static string AssetsDir => Path.Combine(Path.GetDirectoryName(DesktopProcess.DllPath)!, "assets");

    private static List<string> ShippedLevelList()
    {
        var config = NrbfRecordReader.Read<GameConfig>(File.ReadAllBytes(Path.Combine(AssetsDir, "Config", "data.bin")));
        Assert.NotNull(config?.levelsData);
        return config!.levelsData!;
    }

    [Fact]
    public void The_shipped_configuration_lists_every_built_level_once_in_name_order()
    {
        // Ordinal order does not depend on the machine's language, but it puts "a10" before "a2",
        // so numbers in level names need leading zeros. The list comparison below fails on a
        // missing, extra, repeated or misplaced level.
        var built = Directory.GetFiles(Path.Combine(AssetsDir, "Levels"), "*.bytes")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
        Assert.True(built.Count >= 20, $"only {built.Count} levels are built");
        Assert.Equal(built, ShippedLevelList());
    }

    [Fact]
    public void The_bot_wins_every_shipped_level_from_an_empty_data_folder_headless()
    {
        // The step of 0.0166667 s is one sixtieth of a second. The data folder does not exist yet,
        // so the game starts without saved progress.
        var result = DesktopProcess.Run(
            ["--headless", "--autoplay", "--fixed-dt", "0.0166667", "--mute", "--data-dir", Path.Combine(_dir, "data")],
            display: false, TimeSpan.FromSeconds(120));
        var log = $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}";
        Assert.True(result.ExitCode == 0, log);

        // Takes the level name from each win line: "won level_01 in 12.5 s" gives "level_01".
        var won = Regex.Matches(result.Output, @"^won (\S+) in \d+(\.\d+)? s$", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();
        // Each level is won once, in play order; losses on the way are allowed (the bot restarts).
        Assert.True(ShippedLevelList().SequenceEqual(won), log);
        // The count of 20 is written into the pattern, so it has to change together with the
        // number of shipped levels.
        Assert.Matches(@"(?m)^autoplay: 20 won, \d+ lost in [\d.]+ s of play; every level is done$", result.Output);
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
        // The space after "won" matters: it matches a win line such as "won level_01 in", but not
        // the summary "0 won, 0 lost".
        Assert.DoesNotContain("won ", result.Output);
        Assert.Contains("autoplay: 0 won, 0 lost", result.Output);
    }

    // "game.bin": version 1, the count, then each completed level's MD5 as two little-endian halves, in order.
    private static byte[] SavedProgress(IEnumerable<string> levels)
    {
        // Bytes 0 to 7 of the hash form the low half and bytes 8 to 15 the high half. Sorting goes
        // by the high half first, although the low half is written first. Repeated names are
        // dropped so that the count matches the entries.
        var hashes = levels.Distinct()
            .Select(n => System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(n)))
            .Select(d => (Low: BitConverter.ToUInt64(d, 0), High: BitConverter.ToUInt64(d, 8)))
            .OrderBy(h => h.High).ThenBy(h => h.Low).ToList();
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        // Two bytes of version, two of count and 16 per level: 20 levels make 324 bytes.
        writer.Write((ushort)1);
        writer.Write((ushort)hashes.Count);
        foreach (var (low, high) in hashes)
        {
            writer.Write(low);
            writer.Write(high);
        }
        writer.Flush();
        return stream.ToArray();
    }
}
