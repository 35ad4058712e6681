using System.Text.RegularExpressions;
using Sightline.EndToEnd.Tests.Desktop;

namespace Sightline.EndToEnd.Tests;

/// <summary>A fixed-step run is a pure function of its seed and input: two runs play out frame for frame alike.</summary>
public sealed class DeterminismTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-determinism-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    private (DesktopProcess.Result Result, string Log) Play(string name)
    {
        var data = Path.Combine(_dir, name);
        var result = DesktopProcess.Run(
            ["--headless", "--autoplay", "--fixed-dt", "0.0166667", "--seed", "1", "--mute", "--verbose", "--data-dir", data],
            display: false, TimeSpan.FromSeconds(120));
        var logFile = Path.Combine(data, "log.txt");
        // The log's lines start with the wall-clock time they were written, and a kept event names its session
        // and wall-clock time; the rest must match.
        var log = File.Exists(logFile) ? Regex.Replace(File.ReadAllText(logFile), @"(?m)^\S+Z ", "") : "";
        log = Regex.Replace(log, @"\[TrackingEvents\] kept \S+ \d+ ", "[TrackingEvents] kept ");
        return (result, log);
    }

    [Fact]
    public void Two_bot_runs_with_the_same_seed_print_the_same_results_and_log_the_same_events()
    {
        // Side by side, so the two runs also compete for the machine as runs under load do.
        var first = Task.Run(() => Play("first"));
        var second = Task.Run(() => Play("second"));
        var (a, logA) = first.GetAwaiter().GetResult();
        var (b, logB) = second.GetAwaiter().GetResult();

        Assert.True(a.ExitCode == 0, $"exit {a.ExitCode}\n{a.Output}\n{a.Errors}");
        Assert.Contains("won level_01 in ", a.Output);
        Assert.Equal(a.ExitCode, b.ExitCode);
        Assert.Equal(a.Output, b.Output);
        // The boot's loading time and every haptic pulse land in the log: they pin the frame each event came on.
        Assert.Contains("Loading time : ", logA);
        Assert.Equal(logA, logB);
    }
}
