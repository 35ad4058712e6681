/*
 * Sends 120 events through the game's tracking code to a live backend while FaultyHandler breaks
 * about half of the requests, then compares the stored names with those sent. The test drives the
 * engine by hand: Steps advances the runtime and gives real time for network replies. Runtime,
 * DataFolder.Override, OfflineData and Utils.Http are static, so InitializeAsync and DisposeAsync
 * must set and undo them around the test, and the collection at the end keeps other tests from
 * running meanwhile.
 */
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.Services;
using Vantry;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// Event tracking in this process against the reference backend while half of the posts fail (refused before
/// they leave, or answered but the answer lost, as a time-out would) and the backend restarts once: every
/// recorded event ends up stored exactly once.
/// </summary>
[Collection(OnlineTrackingReliabilityTests.RUNTIME)]
public sealed class OnlineTrackingReliabilityTests : IAsyncLifetime
{
    public const string RUNTIME = "engine runtime";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-reliability-" + Guid.NewGuid().ToString("N"));
    private OnlineBackend _backend = null!;
    /// <summary>
    /// Read when the instance is built, before InitializeAsync overrides it, so that DisposeAsync
    /// can restore it.
    /// </summary>
    private readonly string? _savedData = DataFolder.Override;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        _backend = await OnlineBackend.StartAsync(Path.Combine(_dir, "backend.db"));
        Runtime.Reset();
        DataFolder.Override = Path.Combine(_dir, "data");
        OfflineData.Close();
    }

    public async Task DisposeAsync()
    {
        Runtime.Reset();
        OfflineData.Close();
        DataFolder.Override = _savedData;
        // Replaces the client that injects faults, which would otherwise stay in the static for
        // later tests.
        Utils.Http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        await _backend.DisposeAsync();
        // Pooled SQLite connections keep the database file open after the backend stops, and on
        // Windows that would make the delete below fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Every_event_reaches_the_store_once_through_failures_and_a_restart()
    {
        var faults = new FaultyHandler(seed: 11);
        // Has to be in place before tracking starts, so that its posts pass through the fault
        // injector.
        Utils.Http = new HttpClient(faults) { Timeout = TimeSpan.FromSeconds(30) };
        var info = new GameInfo { trackingEventAPI = "tracking/event", buildNumber = "3", buildVersion = "1.0.0" };
        BackendSettings.Read([BackendSettings.URL_OPTION, _backend.Url], null, null).ApplyTo(info);
        DeviceInfo.Instance.ResetState();
        DeviceInfo.Instance.Init(null);
        var tracking = TrackingManager.Instance;
        tracking.Initialize(info);
        tracking.SetVTUID("reliability-user");

        const int count = 120;
        for (var i = 0; i < count; i++)
        {
            // A distinct name for each event lets the final comparison tell which one is missing
            // or repeated.
            tracking.SendEvent("evt_" + i, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Steps(3);
            // Restarts once, right after evt_60, with 59 events still to be sent.
            if (i == count / 2)
                _backend.RestartAsync().GetAwaiter().GetResult();
        }
        var deadline = DateTime.UtcNow.AddSeconds(90);
        // Retries need engine steps to proceed, so the wait keeps stepping until nothing is
        // pending, sending or waiting. Reaching the deadline raises nothing here; the assertions
        // below then show what is missing.
        while (DateTime.UtcNow < deadline && (tracking.Normal.Pending().Count > 0 || tracking.Normal.IsSending || tracking.Normal.IsWaiting))
            Steps(1);

        // Guards against an empty success: with too few faults the test would prove little about
        // retrying.
        Assert.True(faults.Failed > 10, $"only {faults.Failed} injected failures");
        var names = _backend.Store.ListEventNames("normal");
        // Sorting removes arrival order, which retries may change, but keeps duplicates, so an
        // extra name fails as well as a missing one.
        Assert.Equal(Enumerable.Range(0, count).Select(i => "evt_" + i).Order(), names.Order());
    }

    private static void Steps(int frames)
    {
        for (var f = 0; f < frames; f++)
        {
            // Each step is 0.1 s of engine time but about 2 ms of real time, so engine delays pass
            // quickly while requests still get a chance to finish.
            Runtime.Step(0.1f);
            Thread.Sleep(2);
        }
    }

    /// <summary>Fails half of the requests: a quarter never leave, a quarter are delivered but their answer is lost.</summary>
    private sealed class FaultyHandler(int seed) : DelegatingHandler(new SocketsHttpHandler())
    {
        private readonly System.Random _dice = new(seed);
        private int _failed;

        public int Failed => _failed;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            double roll;
            // Random is not thread-safe and requests may overlap, hence the lock.
            lock (_dice)
                roll = _dice.NextDouble();
            // One roll settles the outcome: 0.1 is refused before sending, 0.4 is delivered and
            // its answer dropped, 0.7 goes through.
            if (roll < 0.25)
            {
                Interlocked.Increment(ref _failed);
                throw new HttpRequestException("injected: connection refused");
            }
            // From here on the server has handled the request, so a lost answer makes the client
            // resend an event that may already be stored.
            var response = await base.SendAsync(request, cancel);
            if (roll < 0.5)
            {
                Interlocked.Increment(ref _failed);
                response.Dispose();
                // HttpClient reports its own time-outs with this exception type, so the caller
                // sees a lost answer as a time-out.
                throw new TaskCanceledException("injected: the answer was lost");
            }
            return response;
        }
    }
}

/// <summary>
/// Turning parallel runs off matters because other test classes, such as ShippedContentTests, reset
/// the same static runtime.
/// </summary>
[CollectionDefinition(OnlineTrackingReliabilityTests.RUNTIME, DisableParallelization = true)]
public sealed class EngineRuntimeCollection;
