using System.Diagnostics;

namespace Sightline.EndToEnd.Tests.Desktop;

/// <summary>Runs the built desktop program (the dll next to these tests) with a time limit and collects its output.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        /// <summary>
        /// The most memory the started process held at once (its peak working set, as last seen before it ended):
        /// the game itself when it runs without a display.
        /// </summary>
        public long PeakWorkingSet { get; init; }
    }

    public static string DllPath
    {
        get
        {
            // The runtimeconfig file is checked too because dotnet needs it to start a dll as a
            // program.
            var beside = Path.Combine(AppContext.BaseDirectory, "Sightline.Desktop.dll");
            if (File.Exists(beside) && File.Exists(Path.ChangeExtension(beside, ".runtimeconfig.json")))
                return beside;
            throw new InvalidOperationException($"The desktop program is not built next to the tests ({beside}).");
        }
    }

    /// <summary>Runs the program; under a virtual display when <paramref name="display"/> is set.</summary>
    public static Result Run(IEnumerable<string> args, bool display, TimeSpan limit, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // The display's authority file is ours: xvfb-run's own temporary folder, when its removal fails (something
        // else cleaned it away on a busy machine), makes xvfb-run exit 5 in place of the program's exit code.
        string? authority = null;
        if (display)
        {
            start.FileName = FindTool("xvfb-run")
                ?? throw new InvalidOperationException("xvfb-run is missing: install the packages xvfb and xauth to run the window tests.");
            authority = Path.Combine(Path.GetTempPath(), "sightline-xauth-" + Guid.NewGuid().ToString("N"));
            File.WriteAllBytes(authority, []);
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add(authority);
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x1024x24");
            start.ArgumentList.Add("dotnet");
        }
        else
        {
            start.FileName = "dotnet";
        }
        start.ArgumentList.Add(DllPath);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // Mesa's software renderer is what a machine without a graphics card has; ask for it everywhere.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            start.Environment[key] = value;
        try
        {
            return Collect(start, limit);
        }
        finally
        {
            if (authority != null)
                File.Delete(authority);
        }
    }

    private static Result Collect(ProcessStartInfo start, TimeSpan limit)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // The peak is the system's high-water mark, so looking now and then misses only the last moments.
        var clock = Stopwatch.StartNew();
        var peak = 0L;
        while (!process.WaitForExit(TimeSpan.FromMilliseconds(200)))
        {
            try
            {
                process.Refresh();
                peak = Math.Max(peak, process.PeakWorkingSet64);
            }
            catch (InvalidOperationException)
            {
                // Ended between the wait and the look.
            }
            if (clock.Elapsed > limit)
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The desktop program did not finish within {limit.TotalSeconds} s. Output: {output.Result} {errors.Result}");
            }
        }
        return new Result(process.ExitCode, output.Result, errors.Result) { PeakWorkingSet = peak };
    }

    private static string? FindTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
