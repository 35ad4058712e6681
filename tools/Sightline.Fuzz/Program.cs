using System.Diagnostics;
using System.Globalization;
using Sightline.Engine;
using Vantry;

namespace Sightline.Fuzz;

/// <summary>
/// The fuzzing tool: damages real samples for every reader of untrusted or damaged bytes, runs each input with a
/// time limit, and reports per reader. Failing inputs are minimised and saved under the corpus folder, from where
/// the tests replay them.
/// <code>dotnet run -c Release --project tools/Sightline.Fuzz -- [--count N] [--seed N] [--reader NAME[,NAME]]
///   [--time-limit-ms MS] [--max-mb MB] [--corpus DIR] [--no-save] [--jobs N]</code>
/// With --jobs N each reader's inputs are cut into N shares run as processes of their own, N at a time
/// (<see cref="ShardedRun"/>); "--shard K" and "--figures FILE" are how such a share is told which it is and where
/// its figures go. Exit code 0 when no reader faulted, 1 when one did, 64 for a bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        FuzzSettings settings;
        string[]? only;
        CommandLine line;
        try
        {
            (settings, only, line) = Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("Sightline.Fuzz: " + e.Message);
            Console.Error.WriteLine("usage: Sightline.Fuzz [--count N] [--seed N] [--reader NAME[,NAME]] [--time-limit-ms MS] [--max-mb MB] [--corpus DIR] [--no-save] [--jobs N]");
            return 64;
        }
        var clock = Stopwatch.StartNew();
        IReadOnlyList<ReaderReport> reports;
        if (line.Jobs > 1)
        {
            var names = Targets.All(Path.GetTempPath()).Select(t => t.Name).ToList();
            var unknown = (only ?? []).Except(names).ToList();
            if (unknown.Count > 0)
            {
                Console.Error.WriteLine("Sightline.Fuzz: unknown reader: " + string.Join(", ", unknown) + "; readers: " + string.Join(", ", names));
                return 64;
            }
            reports = ShardedRun.Run(settings, only ?? (IReadOnlyList<string>)names, line.Jobs, Console.Out);
        }
        else
            reports = Run(settings, only, Console.Out);
        if (line.Figures != null)
            File.WriteAllText(line.Figures, System.Text.Json.JsonSerializer.Serialize(reports.Single().ToFigures()));
        Console.WriteLine();
        Console.WriteLine(ReaderReport.Table(reports));
        foreach (var r in reports.Where(r => r.Faults.Count > 0))
        {
            Console.WriteLine();
            Console.WriteLine(r.Reader + ":");
            foreach (var f in r.Faults.Take(20))
                Console.WriteLine("  " + f);
        }
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{reports.Sum(r => r.Tried)} inputs in {clock.Elapsed.TotalSeconds:0.0} s, seed {settings.Seed}; process peak working set {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MiB"));
        return reports.Any(r => r.FaultCount > 0) ? 1 : 0;
    }

    /// <summary>Runs every reader (or the named ones): the exclusive ones one after another, the rest beside them.</summary>
    public static IReadOnlyList<ReaderReport> Run(FuzzSettings settings, IReadOnlyCollection<string>? only, TextWriter? progress)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "sightline-fuzz-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(scratch);
        var savedOverride = DataFolder.Override;
        var savedLog = Logger.LogFilePath;
        var savedDebug = Logger._isDebug;
        // The readers log as they refuse; none of it goes to a real profile or the terminal.
        DataFolder.Override = Path.Combine(scratch, "profile");
        Logger.LogFilePath = null;
        Logger._isDebug = false;
        try
        {
            var targets = Targets.All(scratch).Where(t => only == null || only.Contains(t.Name)).ToList();
            if (only != null && targets.Count != only.Count)
                throw new ArgumentException("unknown reader: " + string.Join(", ", only.Except(targets.Select(t => t.Name))) +
                                            "; readers: " + string.Join(", ", Targets.All(scratch).Select(t => t.Name)));
            var reports = new ReaderReport?[targets.Count];
            void RunOne(int i)
            {
                progress?.WriteLine($"{targets[i].Name}: {settings.Count} inputs");
                reports[i] = Fuzzer.Run(targets[i], settings, progress);
            }
            var exclusive = Task.Run(() =>
            {
                for (var i = 0; i < targets.Count; i++)
                {
                    if (targets[i].Exclusive)
                        RunOne(i);
                }
            });
            Parallel.For(0, targets.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
            {
                if (!targets[i].Exclusive)
                    RunOne(i);
            });
            exclusive.GetAwaiter().GetResult();
            return reports.Select(r => r!).ToList();
        }
        finally
        {
            DataFolder.Override = savedOverride;
            Logger.LogFilePath = savedLog;
            Logger._isDebug = savedDebug;
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private sealed record CommandLine(int Jobs, string? Figures);

    private static (FuzzSettings, string[]?, CommandLine) Parse(string[] args)
    {
        var settings = new FuzzSettings { CorpusFolder = Repo.CorpusFolder };
        string[]? only = null;
        var line = new CommandLine(1, null);
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
            long Number(long min, long max)
            {
                var text = Value();
                return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
                    ? n
                    : throw new FormatException($"{args[i - 1]} takes a whole number from {min} to {max}, not '{text}'");
            }
            settings = args[i] switch
            {
                "--count" => settings with { Count = Number(0, long.MaxValue) },
                "--seed" => settings with { Seed = (int)Number(0, int.MaxValue) },
                "--time-limit-ms" => settings with { TimeLimit = TimeSpan.FromMilliseconds(Number(10, 600_000)) },
                "--max-mb" => settings with { MaxBytesPerInput = Number(1, 1 << 20) << 20 },
                "--corpus" => settings with { CorpusFolder = Path.GetFullPath(Value()) },
                "--no-save" => settings with { SaveFaults = false },
                "--shard" => settings with { Shard = (int)Number(0, 4096) },
                "--reader" or "--jobs" or "--figures" => settings,
                _ => throw new FormatException("unknown option " + args[i]),
            };
            if (args[i] == "--reader")
                only = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            else if (args[i] == "--jobs")
                line = line with { Jobs = (int)Number(1, 4096) };
            else if (args[i] == "--figures")
                line = line with { Figures = Path.GetFullPath(Value()) };
        }
        if (line.Figures != null && only is not { Length: 1 })
            throw new FormatException("--figures takes the figures of one reader: name it with --reader");
        return (settings, only, line);
    }
}
