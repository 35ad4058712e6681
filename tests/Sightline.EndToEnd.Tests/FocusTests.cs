using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Sightline.EndToEnd.Tests.Desktop;
using Sightline.Game.App;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// Switching to another window and back while playing, with no backend answering: every return delivers the
/// saved configuration again, and play goes on from the level being played.
/// </summary>
public sealed class FocusTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-focus-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    /// <summary>An address on this machine where nothing listens.</summary>
    public static string DeadUrl()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    /// <summary>The completed levels in a "game.bin", by name among the given names.</summary>
    public static List<string> SavedLevels(string data, IEnumerable<string> names)
    {
        var saved = new SortedSet<LevelHash>();
        var file = Path.Combine(data, "game.bin");
        if (File.Exists(file))
            SavedLevelsFile.Read(File.ReadAllBytes(file), saved);
        var known = names.ToDictionary(LevelHash.Of);
        Assert.All(saved, h => Assert.True(known.ContainsKey(h), "game.bin holds a level that is not among the shipped ones"));
        return saved.Select(h => known[h]).Order(StringComparer.Ordinal).ToList();
    }

    [Fact]
    public void Focus_lost_and_regained_during_play_wins_levels_one_to_five_in_order_and_saves_exactly_those()
    {
        var data = Path.Combine(_dir, "data");
        var result = DesktopProcess.Run(
            ["--headless", "--autoplay", "--attempts", "5", "--fixed-dt", "0.0166667", "--seed", "1", "--mute", "--verbose",
             "--focus-flip", "150", "--backend", DeadUrl(), "--data-dir", data],
            display: false, TimeSpan.FromSeconds(120));
        var report = $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}";
        Assert.True(result.ExitCode == 0, report);

        var levels = new[] { "level_01", "level_02", "level_03", "level_04", "level_05" };
        var won = Regex.Matches(result.Output, @"^won (\S+) in ", RegexOptions.Multiline).Select(m => m.Groups[1].Value);
        Assert.Equal(levels, won);
        var shipped = Enumerable.Range(1, 99).Select(i => $"level_{i:00}");
        Assert.Equal(levels, SavedLevels(data, shipped));
        // The configuration came again at (nearly) every return of the focus, so the case was really played.
        var deliveries = Regex.Matches(File.ReadAllText(Path.Combine(data, "log.txt")), @"\[GameConfig\]").Count;
        Assert.True(deliveries > 10, $"the configuration was delivered {deliveries} times");
    }
}
