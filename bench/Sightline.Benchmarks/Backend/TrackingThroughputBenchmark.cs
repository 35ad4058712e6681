/*
 * Measures how fast the backend accepts tracking posts by running the real web host in-process and
 * sending HTTP to it over loopback. Setup starts the host on a temporary folder and builds one
 * shared client. Each benchmark call then starts eight workers that post in sequence and share the
 * event counter, so their events do not repeat. Cleanup stops the host before the folder holding
 * its database is deleted.
 */
using System.Net;
using System.Text;
using BenchmarkDotNet.Attributes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Sightline.Backend;

namespace Sightline.Benchmarks.Backend;

/// <summary>
/// Tracking posts per second the backend takes on loopback: the real server on Kestrel over a fresh SQLite file,
/// a fixed number of five-event posts (as the game sends them) from a few concurrent clients, every event new.
/// One operation is one post; posts per second = 1 s / mean.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class TrackingThroughputBenchmark
{
    /// <summary>
    /// Must stay divisible by CLIENTS: each worker sends POSTS / CLIENTS = 250 posts, and a
    /// remainder would be dropped while OperationsPerInvoke still counted it.
    /// </summary>
    private const int POSTS = 2000;
    private const int CLIENTS = 8;

    private string folder = "";
    private WebApplication app = null!;
    private HttpClient client = null!;
    /// <summary>
    /// Last event number handed out. It keeps growing across iterations, so later iterations also
    /// send new events.
    /// </summary>
    private long nextEvent;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "sightline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        app = BackendHost.Create(["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "bench.db"), "--Logging:LogLevel:Default", "Warning"]);
        app.StartAsync().GetAwaiter().GetResult();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync has returned.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = CLIENTS }) { BaseAddress = new Uri(address) };
        client.DefaultRequestHeaders.Add("Vantry-Token", BackendOptions.DEV_TOKEN);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Dispose();
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = POSTS)]
    public Task PostTrackingBatches()
    {
        var workers = new Task[CLIENTS];
        for (var w = 0; w < CLIENTS; w++)
            workers[w] = Worker(POSTS / CLIENTS);
        return Task.WhenAll(workers);
    }

    private async Task Worker(int posts)
    {
        for (var i = 0; i < posts; i++)
        {
            // Interlocked.Add returns the new total, which reserves five numbers per post even
            // when workers overlap: the first post gets 5 and covers 1 to 5, the next gets 10 and
            // covers 6 to 10.
            using var content = new StringContent(Body(Interlocked.Add(ref nextEvent, 5)), Encoding.UTF8, "application/json");
            using var response = await client.PostAsync("tracking/event", content);
            // Any other status aborts the run, because rejected posts would otherwise be timed as
            // accepted ones.
            if (response.StatusCode != HttpStatusCode.OK)
                throw new InvalidOperationException($"tracking post answered {(int)response.StatusCode}");
        }
    }

    private static string Body(long last)
    {
        var events = new StringBuilder();
        // Counts down so the oldest event comes first; only timeInMs differs between events,
        // running from last - 4 to last.
        for (var k = 4; k >= 0; k--)
        {
            if (k < 4)
                events.Append(',');
            events.Append("{\"eventName\":\"level_attempts_3\",\"value\":\"level_03\",\"timeInMs\":")
                .Append(1_700_000_000_000 + last - k)
                .Append(",\"id\":\"6f1c2a52-0d7e-4a52-9a3b-2f1e5c7d9b10\",\"cfgId\":\"default_v1\",\"appVersion\":\"1.0-7\"}");
        }
        return "{\"bundleId\":\"com.vantry.sightline\",\"country\":\"DE\",\"device\":\"Desktop\",\"platform\":\"Android\","
            + "\"vtUid\":\"0123456789abcdef0123456789abcdef\",\"osVersion\":\"Linux\",\"vtSdkVersion\":\"1.0.0\",\"subMessages\":["
            + events + "]}";
    }
}
