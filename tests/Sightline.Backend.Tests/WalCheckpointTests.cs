using Sightline.Backend.Contracts;
using Sightline.Backend.Storage;
using Sightline.Backend.Tests.Support;

namespace Sightline.Backend.Tests;

/// <summary>The SQLite write-ahead log is copied back beside the writer and starts over, instead of growing.</summary>
public sealed class WalCheckpointTests
{
    [Fact]
    public void After_a_burst_of_posts_the_log_is_copied_back_and_starts_over()
    {
        using var folder = new TempFolder();
        var path = folder.File("wal.db");
        using var store = new SqliteStore(path, TimeProvider.System);
        var time = 1_700_000_000_000L;
        EventPost Post(int player) => new(EventStream.NORMAL, new TrackingMessage
        {
            BundleId = "com.vantry.sightline", VtUid = $"player-{player}",
            SubMessages = Enumerable.Range(0, 5).Select(_ => (TrackingEvent?)new TrackingEvent
            {
                EventName = "level_attempts_1", Value = "level_01", TimeInMs = time++, Id = $"run-{player}", Seq = time,
            }).ToList(),
        });
        for (var group = 0; group < 200; group++)
            store.AddEvents(Enumerable.Range(0, 20).Select(p => Post(group * 20 + p)).ToList());
        var burst = LogPages(path);
        Assert.True(burst > 500, $"the burst wrote only {burst} pages; the test needs more to mean anything");

        // Once the copy has caught up, the next commit starts the log from its beginning: it holds that commit's
        // few pages, not the burst's.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        var posts = 0;
        long now;
        do
        {
            Thread.Sleep(300);
            store.AddEvents([Post(100_000)]);
            posts++;
            now = LogPages(path);
        }
        while (now >= 100 && DateTime.UtcNow < deadline);
        Assert.True(now < 100, $"the log still holds {now} pages ({burst} after the burst)");
        Assert.Equal((200 * 20 + posts) * 5, store.CountEvents(EventStream.NORMAL));
    }

    // The pages in the log now, read from the header of its index (the "-shm" file: a 32-bit count at byte 16), so
    // that looking does not copy anything itself, as a checkpoint from here would.
    private static long LogPages(string path)
    {
        using var shm = new FileStream(path + "-shm", FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var header = new byte[20];
        shm.ReadExactly(header);
        return BitConverter.ToUInt32(header, 16);
    }
}
