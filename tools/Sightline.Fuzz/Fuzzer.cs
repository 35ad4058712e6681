namespace Sightline.Fuzz;

/// <summary>Settings of one fuzzing run.</summary>
public sealed record FuzzSettings
{
    /// <summary>Damaged inputs per reader.</summary>
    public long Count { get; init; } = 2000;
    public int Seed { get; init; } = 1;
    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Bytes one input may allocate before it counts as unbounded.</summary>
    public long MaxBytesPerInput { get; init; } = 256L << 20;

    /// <summary>Where regression cases are replayed from and failing inputs saved (minimised); null for neither.</summary>
    public string? CorpusFolder { get; init; }

    /// <summary>False replays the corpus but adds nothing to it (the tests).</summary>
    public bool SaveFaults { get; init; } = true;

    /// <summary>Minimising tries per failing input.</summary>
    public int MinimizeTries { get; init; } = 400;

    /// <summary>Faults of one kind saved per reader; past it they are only counted.</summary>
    public int MaxSavedPerSignature { get; init; } = 3;

    /// <summary>
    /// Which share of a reader's inputs this run is when several processes split them (0 for a run of its own):
    /// each share has its own sequence, and only the first replays the saved cases.
    /// </summary>
    public int Shard { get; init; }
}

/// <summary>Runs a reader over its saved regression cases, then over damaged copies of its samples.</summary>
public static class Fuzzer
{
    public static ReaderReport Run(FuzzTarget target, FuzzSettings settings, TextWriter? progress = null)
    {
        var report = new ReaderReport(target.Name);
        var corpus = settings.CorpusFolder == null ? null : new Corpus(settings.CorpusFolder);
        using var timed = new TimedRunner(settings.TimeLimit, settings.MaxBytesPerInput);
        // A hang is only a hang when it also runs past five times the limit on its own: a pause of the whole
        // process (a collection, a busy machine) is not the reader's fault.
        using var patient = new TimedRunner(settings.TimeLimit * 5, settings.MaxBytesPerInput);
        Func<byte[], Outcome> runner = input =>
        {
            var outcome = timed.Run(target, input);
            return outcome.Kind == OutcomeKind.Hang ? patient.Run(target, input) : outcome;
        };
        var saved = new Dictionary<string, int>(StringComparer.Ordinal);

        // Every saved case first: each once found a fault and must now read cleanly.
        foreach (var (path, bytes) in settings.Shard == 0 ? corpus?.Load(target.Name) ?? [] : [])
        {
            var outcome = runner(bytes);
            report.ReplayedCases++;
            if (outcome.IsFault)
                report.Faults.Add($"{Path.GetFileName(path)} (saved case): {outcome.Kind} {outcome.Detail}");
            report.Add(outcome);
        }

        var samples = target.Samples();
        if (samples.Count == 0)
            throw new InvalidOperationException($"The reader {target.Name} has no samples.");
        // Each reader (and share) gets its own sequence, so one reader's inputs don't depend on which others run;
        // mixed by hand, since HashCode differs from process to process.
        var mutator = new Mutator(unchecked((settings.Seed * 486_187_739 + settings.Shard) * 31 + StableHash(target.Name)));
        for (var i = 0L; i < settings.Count; i++)
        {
            var input = i < samples.Count && settings.Shard == 0 ? samples[(int)i] : mutator.Mutate(samples, target.IsText);
            var outcome = runner(input);
            report.Add(outcome);
            if (outcome.IsFault)
                Record(target, settings, runner, corpus, report, saved, input, outcome);
            if (i % 500 == 499)
                target.Tidy?.Invoke();
            if (progress != null && i % 100_000 == 99_999)
                progress.WriteLine($"  {target.Name}: {i + 1} inputs, {report.FaultCount} faults");
            // A reader that hangs again and again would leave a thread spinning for each: stop it early.
            if (report.Hangs >= 8)
            {
                report.Faults.Add("stopped after 8 hangs");
                break;
            }
        }
        target.Tidy?.Invoke();
        return report;
    }

    private static void Record(FuzzTarget target, FuzzSettings settings, Func<byte[], Outcome> runner, Corpus? corpus, ReaderReport report,
        Dictionary<string, int> saved, byte[] input, Outcome outcome)
    {
        var signature = outcome.Signature;
        var count = saved.GetValueOrDefault(signature);
        saved[signature] = count + 1;
        if (count >= settings.MaxSavedPerSignature)
            return;
        var tries = outcome.Kind == OutcomeKind.Hang ? Math.Min(settings.MinimizeTries, 4) : settings.MinimizeTries;
        var small = Minimizer.Minimize(input, signature, runner, tries);
        var where = settings.SaveFaults ? corpus?.Save(target.Name, small) : null;
        report.Faults.Add($"{outcome.Kind} {outcome.Detail} ({input.Length} bytes, minimised to {small.Length}{(where != null ? ", saved as " + Path.GetFileName(where) : "")})");
        if (where != null)
            report.Saved.Add(where);
    }

    private static int StableHash(string text)
    {
        var h = 17;
        foreach (var c in text)
            h = h * 31 + c;
        return h;
    }
}
