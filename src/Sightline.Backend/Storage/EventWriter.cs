using System.Threading.Channels;
using Sightline.Backend.Contracts;

namespace Sightline.Backend.Storage;

/// <summary>
/// Group commit for tracking posts. PERF: posts that arrive while the previous group is being written wait in a
/// queue and are stored together in one transaction, so the cost of a commit is shared by all of them. A post is
/// answered only after its group is committed, so a 200 always means stored.
/// </summary>
public sealed class EventWriter : IDisposable
{
    public const int MAX_GROUP = 64;

    private readonly BackendStore store;
    private ILogger log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private readonly Channel<Pending> queue;
    private readonly Task[] loops;

    /// <summary>One writing loop per writer the store takes at a time.</summary>
    public EventWriter(BackendStore store)
    {
        this.store = store;
        queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(4096)
        {
            SingleReader = store.Writers == 1,
            FullMode = BoundedChannelFullMode.Wait,
        });
        loops = new Task[Math.Max(1, store.Writers)];
        for (var i = 0; i < loops.Length; i++)
            loops[i] = Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Where failures to store are logged (the server's log exists only once the writer is made).</summary>
    public void LogTo(ILogger logger) => log = logger;

    public async Task<TrackingReply> AddAsync(string stream, TrackingMessage message, CancellationToken cancel)
    {
        var pending = new Pending(new EventPost(stream, message));
        await queue.Writer.WriteAsync(pending, cancel);
        return await pending.Done.Task;
    }

    // PERF: each loop keeps its own thread and waits on it, so a busy thread pool never delays a commit.
    private void Run()
    {
        var group = new List<Pending>(MAX_GROUP);
        var posts = new List<EventPost>(MAX_GROUP);
        while (queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            group.Clear();
            posts.Clear();
            while (group.Count < MAX_GROUP && queue.Reader.TryRead(out var next))
            {
                group.Add(next);
                posts.Add(next.Post);
            }
            try
            {
                var replies = store.AddEvents(posts);
                for (var i = 0; i < group.Count; i++)
                    group[i].Done.TrySetResult(replies[i]);
            }
            catch (Exception e)
            {
                // The posts are answered 500 and the game sends them again; nothing was acknowledged.
                log.LogError(e, "Storing {Posts} tracking posts failed", group.Count);
                foreach (var pending in group)
                    pending.Done.TrySetException(e);
            }
        }
    }

    /// <summary>Stores what is still queued, then stops.</summary>
    public void Dispose()
    {
        queue.Writer.TryComplete();
        Task.WhenAll(loops).GetAwaiter().GetResult();
    }

    private sealed class Pending(EventPost post)
    {
        public EventPost Post { get; } = post;
        public TaskCompletionSource<TrackingReply> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
