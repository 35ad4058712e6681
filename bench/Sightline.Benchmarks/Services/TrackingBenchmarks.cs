/*
 * Measures three separate stages of event tracking: queueing through the live TrackingManager,
 * turning a batch into JSON and serialising a long event list. Only RecordEvent touches the
 * manager; the other two work on sample data that Setup builds once and they leave unchanged.
 * Setup points DataFolder at a temporary folder, and Cleanup must run to restore the earlier
 * setting and delete that folder.
 */
using BenchmarkDotNet.Attributes;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.Foundation.Records;
using Sightline.Game.Services;
using Sightline.Game.Services.Records;

namespace Sightline.Benchmarks.Services;

/// <summary>
/// Event tracking on its busy paths: recording an event during play (no user id, so nothing is sent), the JSON
/// body of one batch of five, and the saved form of a full queue of 3000 written when the game goes away.
/// </summary>
[MemoryDiagnoser]
public class TrackingBenchmarks
{
    private TrackingManager _tracking = null!;
    private TrackingMessage _batch = null!;
    private List<TrackingEvent> _fullQueue = null!;
    private string? _savedData;

    [GlobalSetup]
    public void Setup()
    {
        _savedData = DataFolder.Override;
        // The GUID gives each run a folder of its own, so no saved data from an earlier run is
        // picked up.
        DataFolder.Override = Path.Combine(Path.GetTempPath(), "sightline-bench-" + Guid.NewGuid().ToString("N"));
        Runtime.Reset();
        _tracking = TrackingManager.Instance;
        _tracking.Initialize(new GameInfo { buildNumber = "12", buildVersion = "1.0.0", trackingEventAPI = "tracking/event" });
        var sample = Enumerable.Range(0, 5).Select(Event).ToList();
        _batch = new TrackingMessage { bundleId = "com.sightline.game", country = "DE", platform = "Android", vtUid = new string('a', 32), subMessages = sample };
        // This list is separate from the manager's own queue, so recording events does not change
        // the size being serialised.
        _fullQueue = Enumerable.Range(0, TrackingManager.MAX_QUEUE).Select(Event).ToList();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The order matters: the runtime and the offline store are shut down before the folder is
        // deleted, because an open file can block deletion. The folder path is read before the
        // override is put back, or it would be lost.
        Runtime.Reset();
        OfflineData.Close();
        var folder = DataFolder.Override!;
        DataFolder.Override = _savedData;
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private static TrackingEvent Event(int i) => new()
    {
        eventName = "level_attempts_" + i,
        value = "level_" + i,
        timeInMs = 1_767_000_000_000 + i,
        id = "6f1c2a9e-0000-4000-8000-000000000000",
        cfgId = "default_v1",
        appVersion = "1.0.0-12",
    };

    [Benchmark]
    public int RecordEvent()
    {
        _tracking.SendEvent("completed_level_3", "level_03");
        return _tracking.GetQueue().Count;
    }

    [Benchmark]
    public int BatchBody() => JsonRecords.ToJson(_batch).Length;

    [Benchmark]
    public int SavedFullQueue() => NrbfRecordWriter.ToBytes(_fullQueue).Length;
}
