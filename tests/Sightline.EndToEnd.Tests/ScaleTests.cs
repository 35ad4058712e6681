/*
 * Drives many tracking channels from one thread against backend processes that it keeps killing,
 * then compares the event names sent with those in the database. InitializeAsync brings up the
 * database, instances and balancer and points the game's static state at a temporary folder;
 * DisposeAsync undoes that. The test has a recording phase with kills, a draining phase with every
 * instance started again, and a check through StoredNames. Nothing in the game moves on unless
 * Steps runs its frames.
 */
using System.Globalization;
using Npgsql;
using Sightline.Backend.Tests.Support;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.Services;
using Sightline.Game.Services.Records;
using Vantry;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// Three backend instances (processes) over one PostgreSQL database behind a balancer, the game's own tracking
/// sender in many concurrent clients (one send loop and queue each, as many games would run), and instances killed
/// outright and started again at random while they post: every event ends up stored exactly once.
/// Short here; longer with SIGHTLINE_SCALE_SECONDS (how long instances are killed) and SIGHTLINE_SCALE_CLIENTS.
/// </summary>
[Collection(OnlineTrackingReliabilityTests.RUNTIME)]
public sealed class ScaleTests(Xunit.Abstractions.ITestOutputHelper output) : IAsyncLifetime
{
    private const int INSTANCES = 3;
    private readonly int seconds = Setting("SIGHTLINE_SCALE_SECONDS", 12);
    private readonly int clients = Setting("SIGHTLINE_SCALE_CLIENTS", 24);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sightline-scale-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read at construction, before InitializeAsync replaces the override, so DisposeAsync can put
    /// the old value back.
    /// </summary>
    private readonly string? savedData = DataFolder.Override;
    private readonly List<BackendProcess> instances = [];
    private string database = "";
    private LoopbackBalancer balancer = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(dir);
        database = PostgresServer.Shared.CreateDatabase();
        instances.AddRange(await Task.WhenAll(Enumerable.Range(0, INSTANCES).Select(_ => BackendProcess.StartAsync(database))));
        balancer = new LoopbackBalancer(instances.Select(i => i.Port).ToList());
        Runtime.Reset();
        DataFolder.Override = Path.Combine(dir, "data");
        OfflineData.Close();
    }

    public async Task DisposeAsync()
    {
        // The game's static state is reset before the balancer and instances it talks to go away,
        // and the temporary folder is deleted last.
        Runtime.Reset();
        OfflineData.Close();
        DataFolder.Override = savedData;
        Utils.Http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        await balancer.DisposeAsync();
        foreach (var instance in instances)
            await instance.DisposeAsync();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task Every_event_of_many_clients_is_stored_once_while_instances_are_killed_and_restarted()
    {
        // The balancer chooses an instance per connection, not per request. Retiring pooled
        // connections after 2 s makes clients reconnect, so restarted instances get traffic again.
        Utils.Http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromSeconds(2) }) { Timeout = TimeSpan.FromSeconds(30) };
        var info = new GameInfo { trackingEventAPI = "tracking/event", buildNumber = "3", buildVersion = "1.0.0" };
        BackendSettings.Read([BackendSettings.URL_OPTION, balancer.Url], null, null).ApplyTo(info);
        DeviceInfo.Instance.ResetState();
        DeviceInfo.Instance.Init(null);
        var tracking = TrackingManager.Instance;
        tracking.Initialize(info);
        tracking.SetVTUID("scale-user");

        // Each client records as it plays: a few events now and then, for as long as instances are being killed.
        var channels = Enumerable.Range(0, clients)
            .Select(_ => new TrackingChannel(tracking, () => info.trackingEventAPI, 0, () => new Queue<TrackingEvent>()))
            .ToList();
        var expected = new List<string>();
        // The seed fixes the sequence of draws, but kills follow the real clock, so two runs need
        // not match.
        var dice = new System.Random(5);
        var kills = 0;
        var end = DateTime.UtcNow.AddSeconds(seconds);
        var nextKill = DateTime.UtcNow.AddSeconds(1);
        var sequence = 0L;
        while (DateTime.UtcNow < end)
        {
            var client = dice.Next(clients);
            // The running count makes each name unique, such as c5_e0 then c2_e1, so a name found
            // twice in the database means one event stored twice.
            var name = $"c{client}_e{expected.Count}";
            expected.Add(name);
            channels[client].Add(new TrackingEvent
            {
                eventName = name, value = "", timeInMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), id = $"session-{client}",
                cfgId = "scale", appVersion = "1.0.0-3", seq = ++sequence,
            });
            if (DateTime.UtcNow > nextKill)
            {
                // Kill one outright; start any dead one again. At least one instance keeps serving.
                var victim = instances[dice.Next(INSTANCES)];
                // The last running instance is spared, so a round may pass without a kill.
                if (victim.IsRunning && instances.Count(i => i.IsRunning) > 1)
                {
                    victim.Kill();
                    kills++;
                }
                // The victim is left out, so it stays down at least until the next round, 600 to
                // 1799 ms later. Starts are not awaited, so recording goes on meanwhile.
                foreach (var dead in instances.Where(i => !i.IsRunning && i != victim))
                    _ = dead.StartAgainAsync();
                nextKill = DateTime.UtcNow.AddMilliseconds(600 + dice.Next(1200));
            }
            Steps(2);
        }
        // Draining needs the instances up, so here the starts are awaited.
        foreach (var dead in instances.Where(i => !i.IsRunning))
            await dead.StartAgainAsync();

        var deadline = DateTime.UtcNow.AddSeconds(120);
        // Ends when no channel holds or sends anything. If 120 s pass first, the check for empty
        // queues below fails.
        while (DateTime.UtcNow < deadline && channels.Any(c => c.Pending().Count > 0 || c.IsSending))
        {
            // Only idle channels with events left are prompted; one that is sending is left to
            // finish.
            foreach (var c in channels.Where(c => !c.IsSending && c.Pending().Count > 0))
                c.StartCheckSend(true);
            Steps(1);
        }

        // Guards against passing without real disruption: the default 12 s needs at least 4 kills.
        Assert.True(kills >= seconds / 3, $"only {kills} instances were killed");
        Assert.All(channels, c => Assert.Empty(c.Pending()));
        var stored = await StoredNames();
        // Looked for before the full comparison, so that duplicates are reported by name.
        var twice = stored.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, $"stored twice: {string.Join(", ", twice.Take(10))}");
        Assert.Equal(expected.Order(StringComparer.Ordinal), stored.Order(StringComparer.Ordinal));
        output.WriteLine($"{clients} clients, {expected.Count} events, {kills} instances killed in {seconds} s: every event stored once");
    }

    private async Task<List<string>> StoredNames()
    {
        await using var connection = PostgresServer.Shared.Connect(new NpgsqlConnectionStringBuilder(database).Database!);
        await connection.OpenAsync();
        // The filter matches the cfgId given to the recorded events, leaving out others the game
        // may send. Repeated names are kept, as the duplicate check needs them.
        await using var command = new NpgsqlCommand("SELECT event_name FROM events WHERE cfg_id = 'scale';", connection);
        await using var reader = await command.ExecuteReaderAsync();
        var names = new List<string>();
        while (await reader.ReadAsync())
            names.Add(reader.GetString(0));
        return names;
    }

    private static void Steps(int frames)
    {
        for (var f = 0; f < frames; f++)
        {
            // Each frame is 0.05 s of game time but sleeps about 2 ms, which gives real network
            // replies time to arrive while game timers run much faster than the clock.
            Runtime.Step(0.05f);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so an unset variable, "-5", " 12" or "0" gives the
    /// fallback.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
}
