using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Sightline.Fuzz;

/// <summary>
/// Runs the readers in processes of their own, several at a time: each reader's inputs are cut into shares, one
/// process per share, so the readers that share the game's process-wide state, and the slow ones (the preference
/// store waits on the disk), no longer hold the run up. Each share hands its figures back through a file; a share
/// whose process dies (a crash no exception handler sees) counts as a fault of its reader.
/// </summary>
public static class ShardedRun
{
    public static IReadOnlyList<ReaderReport> Run(FuzzSettings settings, IReadOnlyList<string> readers, int jobs, TextWriter progress)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "sightline-fuzz-shards-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(scratch);
        try
        {
            var shares = Math.Max(1, (int)Math.Min(jobs, settings.Count));
            // Round by round (every reader's first share, then every second one...), handed out one at a time, so
            // a slow reader's shares run side by side instead of queueing behind one another on one worker.
            var units = Enumerable.Range(0, shares).SelectMany(k => readers.Select(r => (Reader: r, Shard: k))).ToList();
            var reports = readers.ToDictionary(r => r, r => new ReaderReport(r));
            var left = readers.ToDictionary(r => r, _ => shares);
            var gate = new object();
            Parallel.ForEach(Partitioner.Create(units, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = jobs }, unit =>
            {
                var count = settings.Count / shares + (unit.Shard < settings.Count % shares ? 1 : 0);
                var file = Path.Combine(scratch, $"{unit.Reader}.{unit.Shard}.json");
                var (code, errors) = RunShare(settings, unit.Reader, unit.Shard, count, file);
                lock (gate)
                {
                    var report = reports[unit.Reader];
                    if (File.Exists(file))
                        report.Add(JsonSerializer.Deserialize<ReaderReport.Figures>(File.ReadAllText(file))!);
                    else
                        report.AddLostShare($"share {unit.Shard} ({count} inputs, seed {settings.Seed}) ended with code {code} without its figures: {Last(errors)}");
                    if (--left[unit.Reader] == 0)
                        progress.WriteLine($"{unit.Reader}: {report.Tried} inputs, {report.FaultCount} faults");
                }
            });
            return readers.Select(r => reports[r]).ToList();
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static (int Code, string Errors) RunShare(FuzzSettings settings, string reader, int shard, long count, string figures)
    {
        // "dotnet Sightline.Fuzz.dll", with the same dotnet when this process is one (not, say, a test host).
        var host = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(ShardedRun).Assembly.Location);
        string[] args =
        [
            "--reader", reader, "--count", count.ToString(CultureInfo.InvariantCulture), "--seed", settings.Seed.ToString(CultureInfo.InvariantCulture),
            "--shard", shard.ToString(CultureInfo.InvariantCulture), "--figures", figures,
            "--time-limit-ms", ((long)settings.TimeLimit.TotalMilliseconds).ToString(CultureInfo.InvariantCulture),
            "--max-mb", (settings.MaxBytesPerInput >> 20).ToString(CultureInfo.InvariantCulture),
        ];
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (settings.CorpusFolder != null)
        {
            start.ArgumentList.Add("--corpus");
            start.ArgumentList.Add(settings.CorpusFolder);
        }
        if (!settings.SaveFaults)
            start.ArgumentList.Add("--no-save");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, errors.Result + output.Result);
    }

    private static string Last(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "(nothing printed)" : string.Join(" | ", lines.TakeLast(3));
    }
}
