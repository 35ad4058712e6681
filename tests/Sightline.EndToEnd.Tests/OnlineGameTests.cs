using Sightline.EndToEnd.Tests.Desktop;

namespace Sightline.EndToEnd.Tests;

/// <summary>The game, headless, against the reference backend: identity, configuration and tracking for real.</summary>
public sealed class OnlineGameTests : IAsyncLifetime
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-online-" + Guid.NewGuid().ToString("N"));
    private OnlineBackend _backend = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        _backend = await OnlineBackend.StartAsync(Path.Combine(_dir, "backend.db"));
    }

    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_bot_played_game_delivers_its_loading_and_level_events_to_the_backend()
    {
        var data = Path.Combine(_dir, "data");
        var play = BotRun.PlayAndDeliver(data, _backend.Url);
        // Winning every level is the bot's own check; here it only has to play and quit.
        Assert.True(play.ExitCode is 0 or 1 && play.Output.Contains("won level_01"), play.Output + play.Errors);

        var names = _backend.Store.ListEventNames("normal");
        foreach (var expected in new[] { "loading_start", "loading_end", "level_attempts_1", "completed_level_1" })
            Assert.Contains(expected, names);
        // The identity came from this backend and the token was never written to the game's log.
        var log = Directory.GetFiles(data, "*.txt", SearchOption.AllDirectories).Select(File.ReadAllText).FirstOrDefault() ?? "";
        Assert.DoesNotContain("sightline-dev-token", log + play.Output + play.Errors);
    }

    [Fact]
    public void A_fixed_step_run_waits_for_the_backend_so_its_replies_land_within_a_few_frames()
    {
        // 300 frames are 5 s of game time and next to nothing of real time: without waiting for its replies the
        // run would end before the first came.
        var data = Path.Combine(_dir, "short");
        var run = DesktopProcess.Run(
            ["--headless", "--frames", "300", "--fixed-dt", "0.0166667", "--mute", "--verbose", "--data-dir", data, "--backend", _backend.Url],
            display: false, TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("\"cfgId\":\"default_v1\"", log); // the backend's own configuration, not the shipped copy
    }

    [Fact]
    public void Two_bot_runs_with_one_seed_against_a_backend_play_the_same()
    {
        string Play(string name) => DesktopProcess.Run(
            ["--headless", "--autoplay", "--attempts", "3", "--fixed-dt", "0.0166667", "--seed", "4", "--mute", "--data-dir", Path.Combine(_dir, name), "--backend", _backend.Url],
            display: false, TimeSpan.FromSeconds(120)).Output;
        var first = Task.Run(() => Play("first"));
        var second = Task.Run(() => Play("second"));
        Assert.Contains("won level_01 in ", first.Result);
        Assert.Equal(first.Result, second.Result);
    }
}
