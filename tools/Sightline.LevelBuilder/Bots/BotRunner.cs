using System.Diagnostics;
using System.Text.RegularExpressions;
using Sightline.Game.App;

namespace Sightline.LevelBuilder.Bots;

/// <summary>One attempt of one bot at one level with one seed, and how it ended.</summary>
public sealed record BotAttempt(string Bot, string Level, int Seed, bool Won);

/// <summary>
/// Plays levels with the game's bots, each attempt in its own headless game process at a fixed frame time, so
/// the results are the same on every run and many attempts run side by side. A level is reached as a player
/// reaches it: the data folder's saved progress holds every level before it as done, and with arrival profiles
/// (<see cref="ArrivalProfiles"/>) the hero also brings the experience and coins earned on the way.
/// </summary>
public sealed partial class BotRunner
{
    public const string FIXED_DT = "0.0166667";

    private readonly string _gameDll;
    private readonly string _assets;
    private readonly int _jobs;

    /// <param name="gameDll">The built desktop program (Sightline.Desktop.dll).</param>
    /// <param name="assets">The assets folder the games load (the freshly built levels).</param>
    public BotRunner(string gameDll, string assets, int jobs)
    {
        if (!File.Exists(gameDll))
            throw new FileNotFoundException($"The game is not built at {gameDll}.");
        _gameDll = gameDll;
        _assets = Path.GetFullPath(assets);
        _jobs = Math.Max(1, jobs);
    }

    /// <summary>The desktop program built beside this tool.</summary>
    public static string GameBesideThisTool => Path.Combine(AppContext.BaseDirectory, "Sightline.Desktop.dll");

    [GeneratedRegex(@"^won (\S+) in ", RegexOptions.Multiline)]
    private static partial Regex WonLine();

    [GeneratedRegex(@"^(won|lost) (\S+)", RegexOptions.Multiline)]
    private static partial Regex AttemptLine();

    /// <summary>
    /// One attempt of every bot at every level with every seed, <c>jobs</c> games at a time. A level found in
    /// <paramref name="arrival"/> starts from that profile; any other from one that only has the levels before
    /// it done (a first-level hero).
    /// </summary>
    public List<BotAttempt> PlayEach(IReadOnlyList<string> levels, IEnumerable<string> bots, IEnumerable<int> seeds, ArrivalProfiles? arrival = null)
    {
        var work = (from bot in bots from level in levels from seed in seeds select (bot, level, seed)).ToList();
        var results = new BotAttempt[work.Count];
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = _jobs }, i =>
        {
            var (bot, level, seed) = work[i];
            int index = IndexOf(levels, level);
            string? profile = arrival?.Folder(level);
            string output = Run(bot, seed, data => Prepare(data, profile, levels.Take(index)), attempts: 1);
            results[i] = new BotAttempt(bot, level, seed, WonLine().Matches(output).Any(m => m.Groups[1].Value == level));
        });
        return results.ToList();
    }

    /// <summary>
    /// The bot plays the whole game from an empty profile, restarting a lost level as a player would, until the
    /// end or until it gives up; every attempt in play order.
    /// </summary>
    public List<BotAttempt> PlayCampaign(string bot, int seed)
    {
        string output = Run(bot, seed, _ => { }, attempts: 0);
        return AttemptLine().Matches(output).Select(m => new BotAttempt(bot, m.Groups[2].Value, seed, m.Groups[1].Value == "won")).ToList();
    }

    /// <summary>
    /// The profile a player brings to each level of a campaign (<see cref="PlayCampaign"/> with the same bot and
    /// seed): the data folder as it was when that campaign first came to the level, its saved progress,
    /// experience and coins. The same seed at a fixed frame time plays the same, so the campaign is played again
    /// up to each level, <c>jobs</c> at a time. A level the campaign never reached has no profile.
    /// </summary>
    public ArrivalProfiles ProfilesOf(IReadOnlyList<BotAttempt> campaign)
    {
        var profiles = new ArrivalProfiles();
        var firstAttempt = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < campaign.Count; i++)
            firstAttempt.TryAdd(campaign[i].Level, i);
        string bot = campaign.FirstOrDefault()?.Bot ?? "skilled";
        int seed = campaign.FirstOrDefault()?.Seed ?? 1;
        Parallel.ForEach(firstAttempt, new ParallelOptions { MaxDegreeOfParallelism = _jobs }, entry =>
        {
            string folder = profiles.Add(entry.Key);
            if (entry.Value > 0)
                Play(bot, seed, folder, attempts: entry.Value);
        });
        return profiles;
    }

    // The attempt's data folder: a copy of the arrival profile, else saved progress with the levels before done.
    private static void Prepare(string data, string? profile, IEnumerable<string> done)
    {
        if (profile != null)
        {
            ArrivalProfiles.CopyInto(profile, data);
            return;
        }
        var hashes = new SortedSet<LevelHash>(done.Select(LevelHash.Of));
        if (hashes.Count > 0)
            File.WriteAllBytes(Path.Combine(data, GameApplication.SAVED_FILE_NAME), SavedLevelsFile.ToBytes(1, hashes));
    }

    private static int IndexOf(IReadOnlyList<string> levels, string level)
    {
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i] == level)
                return i;
        }
        throw new ArgumentException($"{level} is not in the level list");
    }

    private string Run(string bot, int seed, Action<string> prepare, int attempts)
    {
        string data = Path.Combine(Path.GetTempPath(), "sightline-bot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            prepare(data);
            return Play(bot, seed, data, attempts);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private string Play(string bot, int seed, string data, int attempts)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(_gameDll);
        foreach (string a in new[] { "--headless", "--autoplay", "--mute", "--fixed-dt", FIXED_DT, "--bot", bot,
                     "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--assets", _assets })
            start.ArgumentList.Add(a);
        if (attempts > 0)
        {
            start.ArgumentList.Add("--attempts");
            start.ArgumentList.Add(attempts.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        using var process = Process.Start(start) ?? throw new IOException("the game did not start");
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        _ = errors.Result;
        return output;
    }
}
