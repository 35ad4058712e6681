using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests.Soak;

/// <summary>
/// The kill soak, short. The long one is the same test with more kills:
/// <c>SIGHTLINE_KILL_SOAK=200 dotnet test tests/Sightline.EndToEnd.Tests --filter FullyQualifiedName~KillSoak --logger "console;verbosity=detailed"</c>.
/// </summary>
public sealed class KillSoakTests(ITestOutputHelper output) : IDisposable
{
    public const string KILLS_VARIABLE = "SIGHTLINE_KILL_SOAK";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-kill-soak-" + Guid.NewGuid().ToString("N"));

    private bool _keep;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A failed soak leaves its data folder, every run's log and the backend's database to look at.
        if (!_keep && Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task Killed_at_random_moments_the_game_loses_no_saved_level_coin_setting_or_queued_event()
    {
        var longRun = int.TryParse(Environment.GetEnvironmentVariable(KILLS_VARIABLE), out var n) && n > 0;
        var kills = longRun ? n : 8;
        var progress = new StringWriter();
        var figures = await new KillSoak(_dir, seed: 13, progress).RunAsync(kills);
        output.WriteLine(progress.ToString());
        output.WriteLine(figures.ToString());
        foreach (var fault in figures.Faults)
            output.WriteLine(fault);

        // The long run always keeps its runs, so a give-up of the bot's can be looked at too.
        _keep = figures.Faults.Count > 0 || longRun;
        if (_keep)
            output.WriteLine($"the runs are kept in {_dir}");
        Assert.True(figures.Faults.Count == 0, $"{figures} (the runs are kept in {_dir})\n{string.Join("\n", figures.Faults.Take(20))}");
        Assert.Equal(kills, figures.Kills);
        Assert.True(figures.LevelsSaved > 0 && figures.EventsKept > 0 && figures.SettingSaves > 0, figures.ToString());
    }
}
