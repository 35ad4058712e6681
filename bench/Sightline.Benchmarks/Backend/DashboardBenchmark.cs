/*
 * Measures how long a filled event store takes to become a finished dashboard page. Setup draws
 * random posts and writes them in batches to a store in a temp folder of its own, which is costly
 * and so stays outside the timing. The benchmark only reads that store, using the last day Setup
 * worked out, so its iterations all see the same data. Cleanup closes the store and removes the
 * folder.
 */
using BenchmarkDotNet.Attributes;
using Sightline.Backend.Contracts;
using Sightline.Backend.Dashboard;
using Sightline.Backend.Storage;

namespace Sightline.Benchmarks.Backend;

/// <summary>
/// The makers' dashboard over a million stored events: 200,000 five-event posts from 5,000 players over 60 days
/// (level attempts, completions, revives and skips of 40 levels, ad events, loading times, three configurations),
/// stored through the real tracking path into a fresh SQLite file. One operation reads the last 30 days and draws
/// the whole page.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class DashboardBenchmark
{
    private const int POSTS = 200_000;
    private const int DAYS = 60;

    private string folder = "";
    private SqliteStore store = null!;
    private long lastDay;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "sightline-bench-dashboard-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        store = new SqliteStore(Path.Combine(folder, "dashboard.db"), TimeProvider.System);
        // The fixed seed repeats the same draws on each run; only the dates move, as they count
        // back from today.
        var random = new Random(7);
        // Days are whole numbers since the Unix epoch, in UTC. If today is 20,000, firstDay is
        // 19,941 and lastDay is 20,000, so the 60 days include today.
        var firstDay = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / DayTally.DAY_MS - DAYS + 1;
        lastDay = firstDay + DAYS - 1;
        string[] cfgs = ["default_v1", "test_a", "test_b"];
        string[] others = ["loaded_rewarded_video", "impression_rewarded_video", "video_reward_received", "loaded_interstitial",
            "impression_interstitial", "loading_end", "open"];
        var batch = new List<EventPost>(64);
        for (var p = 0; p < POSTS; p++)
        {
            var day = firstDay + random.Next(DAYS);
            var events = new List<TrackingEvent?>(5);
            for (var k = 0; k < 5; k++)
            {
                var level = 1 + random.Next(40);
                var roll = random.Next(10);
                // Rolls 0-3 are attempts (40%), 4-5 completions (20%), 6 a revive or a skip (10%)
                // and 7-9 other events (30%). Level 7 gives the name level_attempts_7 but the
                // zero-padded value level_07.
                var (name, value) = roll switch
                {
                    < 4 => ($"level_attempts_{level}", $"level_{level:00}"),
                    < 6 => ($"completed_level_{level}", $"level_{level:00}"),
                    6 => (random.Next(2) == 0 ? $"revive_level_{level}" : $"skip_level_{level}", $"level_{level:00}"),
                    _ => (others[random.Next(others.Length)], random.NextDouble().ToString("0.00")),
                };
                events.Add(new TrackingEvent
                {
                    EventName = name, Value = value, TimeInMs = day * DayTally.DAY_MS + random.Next(86_400_000),
                    Id = "session-" + random.Next(20_000), CfgId = cfgs[random.Next(cfgs.Length)], AppVersion = "1.0-7",
                });
            }
            batch.Add(new EventPost(EventStream.NORMAL, new TrackingMessage
            {
                BundleId = "com.vantry.sightline", VtUid = "player-" + random.Next(5_000), Country = "DE", Device = "Desktop",
                Platform = "Android", OsVersion = "Linux", VtSdkVersion = "1.0.0", SubMessages = events,
            }));
            // The second condition flushes a partly filled last batch, should POSTS stop being a
            // multiple of 64.
            if (batch.Count == 64 || p == POSTS - 1)
            {
                store.AddEvents(batch);
                batch.Clear();
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store goes first, because an open database file can block deleting the folder.
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Returning the length keeps the page's result in use, so the work can't be optimised away.
    /// </summary>
    [Benchmark]
    public int ReadAndDrawThirtyDays() =>
        DashboardPage.Report(DashboardReport.From(store.ReadDashboard(lastDay - 29, lastDay))).Length;
}
