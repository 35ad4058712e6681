using System.Diagnostics;

namespace Sightline.Fuzz;

/// <summary>
/// Runs reads on a worker thread of its own and waits at most the time limit for each. A read still running then
/// is a hang: its thread is left behind (a background thread, it never holds the process up) and a fresh worker
/// takes the next input.
/// </summary>
public sealed class TimedRunner : IDisposable
{
    private readonly TimeSpan _limit;
    private readonly long _maxBytes;
    private Worker _worker;

    public TimedRunner(TimeSpan limit, long maxBytes)
    {
        _limit = limit;
        _maxBytes = maxBytes;
        _worker = new Worker();
    }

    public int AbandonedThreads { get; private set; }

    public Outcome Run(FuzzTarget target, byte[] input)
    {
        var job = new Job(target, input);
        _worker.Post(job);
        if (!job.Done.Wait(_limit))
        {
            AbandonedThreads++;
            _worker.Abandon();
            _worker = new Worker();
            return new Outcome(OutcomeKind.Hang, $"still running after {_limit.TotalMilliseconds:0} ms", 0, _limit.TotalMilliseconds);
        }
        var outcome = job.Outcome;
        if (outcome.Kind is OutcomeKind.Accepted or OutcomeKind.Refused && outcome.AllocatedBytes > _maxBytes)
            return outcome with { Kind = OutcomeKind.Memory, Detail = $"allocated {outcome.AllocatedBytes >> 20} MiB for one input" };
        return outcome;
    }

    public void Dispose() => _worker.Abandon();

    private sealed class Job(FuzzTarget target, byte[] input)
    {
        public readonly ManualResetEventSlim Done = new();
        public Outcome Outcome;

        public void Run()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            OutcomeKind kind;
            var detail = "";
            try
            {
                target.Read(input);
                kind = OutcomeKind.Accepted;
            }
            catch (Exception e) when (target.IsRefusal(e))
            {
                kind = OutcomeKind.Refused;
                detail = e.GetType().Name;
            }
            catch (Exception e)
            {
                kind = OutcomeKind.Unexpected;
                detail = e.GetType().FullName + ": " + e.Message + " @ " + TopFrame(e);
            }
            Outcome = new Outcome(kind, detail, GC.GetAllocatedBytesForCurrentThread() - before, clock.Elapsed.TotalMilliseconds);
            Done.Set();
        }

        private static string TopFrame(Exception e) =>
            (e.StackTrace ?? "").Split('\n', StringSplitOptions.TrimEntries).FirstOrDefault(l => l.Contains("Sightline", StringComparison.Ordinal)) ?? "";
    }

    private sealed class Worker
    {
        private readonly System.Collections.Concurrent.BlockingCollection<Job> _jobs = new();
        private readonly Thread _thread;

        public Worker()
        {
            // Deep but finite stacks: recursion on nested input must end in an exception, not a crash of the process.
            _thread = new Thread(Loop, 64 << 20) { IsBackground = true, Name = "fuzz worker" };
            _thread.Start();
        }

        public void Post(Job job) => _jobs.Add(job);

        public void Abandon() => _jobs.CompleteAdding();

        private void Loop()
        {
            foreach (var job in _jobs.GetConsumingEnumerable())
                job.Run();
        }
    }
}
