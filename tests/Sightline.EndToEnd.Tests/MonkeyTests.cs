using System.Globalization;
using System.Text.RegularExpressions;
using Sightline.EndToEnd.Tests.Desktop;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// The monkey player plays the shipped game headless on fixed seeds, starting at different levels, and every
/// check holds for ten minutes of play each. The long soak is this test with more seeds and seconds, set by
/// SIGHTLINE_MONKEY_SEEDS ("1-20") and SIGHTLINE_MONKEY_SECONDS (see the README).
/// </summary>
public sealed class MonkeyTests : IDisposable
{
    private const float DefaultSeconds = 600f;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-monkey-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// (seed, levels already done). Kept as regression cases: seed 1 from a fresh profile found a gun swap on a
    /// player that was being unloaded; seeds 1, 6 and 8 started 3, 8 and 10 levels in found screens that closed
    /// what lay beneath them (coins paid on a screen no longer shown, a level running without its HUD).
    /// </summary>
    public static TheoryData<int, int> Runs()
    {
        var data = new TheoryData<int, int>();
        var seeds = Environment.GetEnvironmentVariable("SIGHTLINE_MONKEY_SEEDS");
        if (string.IsNullOrWhiteSpace(seeds))
        {
            data.Add(1, 0);
            data.Add(1, 3);
            data.Add(6, 8);
            data.Add(8, 10);
            data.Add(3, 12);
            data.Add(4, 17);
            return data;
        }
        foreach (var seed in ParseSeeds(seeds))
            data.Add(seed, seed * 7 % 19); // spread over the level list
        return data;
    }

    private static IEnumerable<int> ParseSeeds(string text)
    {
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var dash = part.IndexOf('-', 1);
            if (dash < 0)
            {
                yield return int.Parse(part, CultureInfo.InvariantCulture);
                continue;
            }
            var from = int.Parse(part[..dash], CultureInfo.InvariantCulture);
            var to = int.Parse(part[(dash + 1)..], CultureInfo.InvariantCulture);
            for (var s = from; s <= to; s++)
                yield return s;
        }
    }

    private static float Seconds =>
        float.TryParse(Environment.GetEnvironmentVariable("SIGHTLINE_MONKEY_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0
            ? s : DefaultSeconds;

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_monkey_plays_without_breaking_a_check(int seed, int levelsDone)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        if (levelsDone > 0)
            File.WriteAllBytes(Path.Combine(data, "game.bin"), SavedProgressFile.Of(SavedProgressFile.ShippedLevelList().Take(levelsDone)));
        var seconds = Seconds;
        var result = DesktopProcess.Run(
            ["--headless", "--monkey", seconds.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture),
             "--fixed-dt", "0.0166667", "--mute", "--data-dir", data],
            display: false, TimeSpan.FromSeconds(60 + seconds / 4));
        var summary = string.Join("\n", result.Output.Split('\n').Where(l => l.StartsWith("monkey:", StringComparison.Ordinal) || l.StartsWith("  ", StringComparison.Ordinal)));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{summary}\n{result.Errors}");
        Assert.Matches(new Regex(@"(?m)^monkey: \d+(\.\d)? s of play, \d+ gestures, seed " + seed + ": every check held"), result.Output);
    }
}
