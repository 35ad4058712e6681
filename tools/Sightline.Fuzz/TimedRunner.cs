using System.Diagnostics;

namespace Sightline.Fuzz;

/// <summary>
/// Runs reads on a worker thread of its own and waits at most the time limit for each. A read still running then
/// is a hang: its thread is left behind (a background thread, it never holds the process up) and a fresh worker
/// takes the next input. Where the system tells a thread's processor time (Linux), a read that is late only
/// because its thread got no processor (a machine busy with other work) is waited for: it is a hang once its
/// thread has spent a further time limit of processor time on it, or after <see cref="BLOCKED_FACTOR"/> limits
/// of waiting in all (a read blocked for good uses no processor).
/// </summary>
public sealed class TimedRunner : IDisposable
{
    private readonly TimeSpan _limit;
    private readonly long _maxBytes;
    public const int BLOCKED_FACTOR = 30;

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
        if (!job.Done.Wait(_limit) && !FinishesOnceItGetsTheProcessor(job))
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

    private bool FinishesOnceItGetsTheProcessor(Job job)
    {
        var start = _worker.ProcessorTime();
        if (start == null)
            return false;
        var waited = _limit;
        var step = TimeSpan.FromMilliseconds(Math.Clamp(_limit.TotalMilliseconds / 10, 10, 250));
        while (waited < _limit * BLOCKED_FACTOR)
        {
            if (job.Done.Wait(step))
                return true;
            waited += step;
            if (_worker.ProcessorTime() - start >= _limit)
                return false;
        }
        return job.Done.IsSet;
    }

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
        private readonly TaskCompletionSource<string?> _statFile = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Worker()
        {
            // Deep but finite stacks: recursion on nested input must end in an exception, not a crash of the process.
            _thread = new Thread(Loop, 64 << 20) { IsBackground = true, Name = "fuzz worker" };
            _thread.Start();
        }

        public void Post(Job job) => _jobs.Add(job);

        public void Abandon() => _jobs.CompleteAdding();

        /// <summary>The processor time the worker thread has used so far; null where the system doesn't tell.</summary>
        public TimeSpan? ProcessorTime()
        {
            var file = _statFile.Task.GetAwaiter().GetResult();
            if (file == null)
                return null;
            try
            {
                // "tid (name) state ..." with utime and stime the 14th and 15th fields, in clock ticks; the name
                // may hold spaces, so count from its closing parenthesis.
                var stat = File.ReadAllText(file);
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                var ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) +
                            long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
                return TimeSpan.FromSeconds(ticks / (double)CLOCK_TICKS_PER_SECOND);
            }
            catch (Exception e) when (e is IOException or FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                return null;
            }
        }

        // Linux reports thread times in USER_HZ, 100 on every architecture it runs on.
        private const int CLOCK_TICKS_PER_SECOND = 100;

        private void Loop()
        {
            string? file = null;
            try
            {
                // "/proc/thread-self" links to "PID/task/TID" of the thread that looks.
                if (OperatingSystem.IsLinux() && Directory.ResolveLinkTarget("/proc/thread-self", returnFinalTarget: false) is { } self)
                    file = Path.Combine(self.FullName, "stat");
                if (file != null && !File.Exists(file))
                    file = null;
            }
            catch (IOException)
            {
                file = null;
            }
            _statFile.SetResult(file);
            foreach (var job in _jobs.GetConsumingEnumerable())
                job.Run();
        }
    }
}
