using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Sightline.Backend.Storage;
using Sightline.EndToEnd.Tests.Desktop;
using Sightline.Game.App;
using Sightline.Game.Audio;
using Sightline.Game.Host;

namespace Sightline.EndToEnd.Tests.Soak;

/// <summary>
/// Kills the game with SIGKILL at random moments of headless autoplay runs on one data folder, restarting it after
/// each kill, with the reference backend running through it all. After every kill it checks the data folder
/// against what the killed run's log says it had saved: no level saved as done is lost, the coins and the sound
/// settings are as last stored (the one write a kill can cut is the last begun). At the end a few quiet runs let
/// the queue drain, and every event the game kept (wrote to "tracking.bin") must be in the backend exactly once.
/// When every level is done the harness clears "game.bin" and the game starts over (a new round).
/// </summary>
public sealed class KillSoak
{
    private static readonly Regex Done = new(@"\[Progress\] (\S+) done, game\.bin holds", RegexOptions.Compiled);
    private static readonly Regex Coins = new(@"\[Coins\] saving (-?\d+)", RegexOptions.Compiled);
    private static readonly Regex Setting = new(@"\[SoundSystem\]saving (\{.*\})\s*$", RegexOptions.Compiled | RegexOptions.Multiline);
    private static readonly Regex BotGaveUp = new(@"^autoplay: .*; gave up on \S+ after \d+ losses$", RegexOptions.Compiled | RegexOptions.Multiline);
    private static readonly Regex Kept = new(@"\[TrackingEvents\] kept (\S+) (\d+) (\S+)", RegexOptions.Compiled);

    private const int QUIET_RUNS = 12;

    // How long the harness waits for a started run to open its log before its kill time starts to count.
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private readonly string _dir;
    private readonly string _data;
    private readonly string _logs;
    private readonly Random _random;
    private readonly TextWriter _progress;
    private readonly List<string> _shipped = Enumerable.Range(1, 99).Select(i => $"level_{i:00}").ToList();

    private readonly HashSet<string> _saved = new(StringComparer.Ordinal);
    private readonly List<(string Session, long Time, string Name)> _kept = new();
    private int? _coins;
    private string? _setting;

    public KillSoak(string dir, int seed, TextWriter progress)
    {
        _dir = dir;
        _data = Path.Combine(dir, "data");
        _logs = Path.Combine(dir, "logs");
        Directory.CreateDirectory(_data);
        Directory.CreateDirectory(_logs);
        _random = new Random(seed);
        _progress = progress;
    }

    public sealed record Figures(int Kills, int Restarts, int Rounds, int BotGaveUp, int LevelsSaved, int CoinSaves, int SettingSaves,
        int EventsKept, int EventsStored, int EventsLost, int EventsDuplicated, IReadOnlyList<string> Faults)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"kill soak: {Kills} kills, {Restarts} restarts, {Rounds} rounds of every level, {BotGaveUp} runs where the bot gave up, {LevelsSaved} levels saved as done, " +
            $"{CoinSaves} coin saves, {SettingSaves} settings saves; {EventsKept} events queued and kept, {EventsStored} stored by the backend, " +
            $"{EventsLost} lost, {EventsDuplicated} stored more than once; {Faults.Count} faults");
    }

    public async Task<Figures> RunAsync(int kills)
    {
        await using var backend = await OnlineBackend.StartAsync(Path.Combine(_dir, "backend.db"));
        var faults = new List<string>();
        int killed = 0, restarts = 0, rounds = 0, levelsSaved = 0, coinSaves = 0, settingSaves = 0, botGaveUp = 0;
        for (var run = 0; killed < kills; run++)
        {
            // A run that stops by itself (every level done) is no kill; the harness starts a new round then.
            var (wasKilled, exitCode, output) = Play(run, backend.Url, killAfter: TimeSpan.FromSeconds(0.3 + _random.NextDouble() * 3.7));
            if (wasKilled)
                killed++;
            restarts++;
            var log = TakeLog(run);
            var check = Check(run, log, faults);
            levelsSaved += check.Levels;
            coinSaves += check.CoinSaves;
            settingSaves += check.SettingSaves;
            if (!wasKilled)
            {
                // The bot giving up on a level after losing it again and again (it has seeds it can't win with) is
                // about the bot, not about what the game keeps. Anything else that ends a run with an error is a
                // fault, a stuck attempt too: the game held still for minutes (its summary says on what).
                if (BotGaveUp.IsMatch(output))
                    botGaveUp++;
                else if (exitCode != 0 && !output.Contains("autoplay: 0 won", StringComparison.Ordinal))
                    faults.Add($"run {run} ended by itself with exit {exitCode}: {output}");
                if (AllDone())
                {
                    rounds++;
                    File.Delete(Path.Combine(_data, "game.bin"));
                    _saved.Clear();
                }
            }
            if (run % 20 == 0)
                _progress.WriteLine($"run {run}: {killed} kills, {_saved.Count} levels saved this round, {_kept.Count} events kept, coins {_coins}");
            if (run > kills * 4 + 20)
            {
                faults.Add("the runs end by themselves far more often than they are killed");
                break;
            }
        }

        // Quiet runs at the start screen until the queue is drained (each also queues its own start-up events). On a
        // busy machine a post can miss its time-out and wait for the next run, so a few more runs are allowed.
        for (var i = 0; i < QUIET_RUNS && (i == 0 || File.Exists(Path.Combine(_data, "tracking.bin"))); i++)
        {
            RunToEnd(["--headless", "--frames", "1500", "--fixed-dt", "0.0166667", "--mute", "--verbose", "--backend", backend.Url, "--data-dir", _data]);
            Check(-1 - i, TakeLog(-1 - i), faults);
        }
        if (File.Exists(Path.Combine(_data, "tracking.bin")))
            faults.Add("tracking.bin still holds events after the quiet runs");

        var stored = StoredEvents(backend.Database);
        var keptCounts = _kept.GroupBy(e => e).ToDictionary(g => g.Key, g => g.Count());
        var lost = 0;
        foreach (var (key, expected) in keptCounts)
        {
            if (stored.GetValueOrDefault(key) >= expected)
                continue;
            lost++;
            faults.Add($"event {key.Name} at {key.Time} of session {key.Session} was kept but not stored");
        }
        var duplicated = stored.Count(s => s.Value > Math.Max(1, keptCounts.GetValueOrDefault(s.Key)));
        if (duplicated > 0)
            faults.Add($"{duplicated} events are stored more than once");
        return new Figures(killed, restarts, rounds, botGaveUp, levelsSaved, coinSaves, settingSaves, _kept.Count, stored.Values.Sum(), lost, duplicated, faults);
    }

    private bool AllDone() => FocusTests.SavedLevels(_data, _shipped).Count >= ShippedLevelCount;

    private static int ShippedLevelCount => Directory.GetFiles(Path.Combine(Path.GetDirectoryName(DesktopProcess.DllPath)!, "assets", "Levels"), "*.bytes").Length;

    private (bool Killed, int ExitCode, string Output) Play(int run, string backendUrl, TimeSpan killAfter)
    {
        using var process = Start(["--headless", "--autoplay", "--fixed-dt", "0.0166667", "--seed", run.ToString(CultureInfo.InvariantCulture),
            "--mute", "--verbose", "--fiddle-settings", "0.7", "--backend", backendUrl, "--data-dir", _data]);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var killed = false;
        // The kill time counts from the moment the game has opened its log: a busy machine can take seconds to
        // start the runtime, and a kill before the game runs at all tests nothing it keeps.
        WaitForLog(process);
        if (!process.WaitForExit(killAfter))
        {
            process.Kill(); // SIGKILL: no quit path, no flush, nothing
            killed = true;
        }
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
            throw new TimeoutException($"run {run} did not end");
        process.WaitForExit();
        var printed = output.Result + errors.Result;
        // Beside the run's log: the bot's lines say how each attempt ended.
        File.WriteAllText(Path.Combine(_logs, $"run-{run}-output.txt"), printed);
        return (killed, killed ? -9 : process.ExitCode, printed);
    }

    private void WaitForLog(Process process)
    {
        var log = Path.Combine(_data, "log.txt");
        var waited = Stopwatch.StartNew();
        while (!File.Exists(log) && !process.HasExited && waited.Elapsed < StartLimit)
            Thread.Sleep(5);
    }

    private static void RunToEnd(string[] args)
    {
        using var process = Start(args);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill();
            throw new TimeoutException("a quiet run did not end: " + output.Result + errors.Result);
        }
        process.WaitForExit();
    }

    private static Process Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(DesktopProcess.DllPath);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    // Each run's log on its own, so a run is checked against its own lines.
    private string TakeLog(int run)
    {
        var text = "";
        foreach (var name in new[] { "log.txt.old", "log.txt" })
        {
            var file = Path.Combine(_data, name);
            if (!File.Exists(file))
                continue;
            text += File.ReadAllText(file);
            File.Move(file, Path.Combine(_logs, $"run-{run}-{name}"));
        }
        return text;
    }

    private (int Levels, int CoinSaves, int SettingSaves) Check(int run, string log, List<string> faults)
    {
        var done = Done.Matches(log).Select(m => m.Groups[1].Value).ToList();
        _saved.UnionWith(done);
        var onDisk = FocusTests.SavedLevels(_data, _shipped);
        foreach (var level in _saved.Where(l => !onDisk.Contains(l)))
            faults.Add($"run {run}: {level} was saved as done but game.bin no longer holds it");
        _saved.UnionWith(onDisk);

        var coins = Coins.Matches(log).Select(m => (int?)int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        var settings = Setting.Matches(log).Select(m => (string?)m.Groups[1].Value).ToList();
        var (storedCoins, storedSetting) = ReadPreferences();
        if (!AsLastChanged(coins, _coins, storedCoins))
            faults.Add($"run {run}: {storedCoins} coins stored, but the run's coin saves were [{string.Join(", ", coins)}] after {_coins}");
        if (!AsLastChanged(settings, _setting, storedSetting))
            faults.Add($"run {run}: setting {storedSetting} stored, but the run's saves were [{string.Join(", ", settings)}] after {_setting}");
        _coins = storedCoins;
        _setting = storedSetting;

        foreach (Match m in Kept.Matches(log))
            _kept.Add((m.Groups[1].Value, long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), m.Groups[3].Value));
        return (done.Count, coins.Count, settings.Count);
    }

    // The stored value is the last one a run began to save, or, when the kill cut that write, the one before it.
    private static bool AsLastChanged<T>(List<T> saves, T? before, T? stored)
    {
        if (saves.Count == 0)
            return Equals(stored, before);
        if (Equals(stored, saves[^1]))
            return true;
        var previous = saves.Count >= 2 ? saves[^2] : before;
        return Equals(stored, previous);
    }

    private (int? Coins, string? Setting) ReadPreferences()
    {
        try
        {
            return ReadPreferencesOnce();
        }
        finally
        {
            SqliteConnection.ClearAllPools(); // the next run opens the file alone
        }
    }

    private (int? Coins, string? Setting) ReadPreferencesOnce()
    {
        using var store = new PreferenceStore(_data);
        int? coins = store.TryGetInt(GameApplication.COIN_COUNT_KEY, out var c) ? c : null;
        string? setting = store.TryGetString(SoundSystem.SETTING_KEY, out var s) ? s : null;
        return (coins, setting);
    }

    private static Dictionary<(string Session, long Time, string Name), int> StoredEvents(string database)
    {
        var stored = new Dictionary<(string, long, string), int>();
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT session_id, time_ms, event_name, COUNT(*) FROM events WHERE stream = $stream GROUP BY session_id, time_ms, event_name, value;";
        command.Parameters.AddWithValue("$stream", EventStream.NORMAL);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = (reader.GetString(0), reader.GetInt64(1), reader.GetString(2));
            stored[key] = stored.GetValueOrDefault(key) + reader.GetInt32(3);
        }
        return stored;
    }
}
