using System.Diagnostics;

namespace Sightline.EndToEnd.Tests.Desktop;

/// <summary>
/// A click whose press and release reach the window together (xdotool sends them back to back, as a touchpad's
/// tap does) works in the real window: it takes a booster off the start screen, which then closes. A key tap as
/// quick counts too: Escape opens the pause menu.
/// </summary>
public sealed class FastClickTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-fastclick-" + Guid.NewGuid().ToString("N"));

    public FastClickTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Waits for the start screen in the log (an info line, which --verbose writes in a release build too), then
    // taps the first reel with instant clicks (again after a pause: the reels may still spin) until the screen has
    // closed, taps Escape until the pause menu shows, and ends the game.
    private const string Script = """
        dll="$1"; data="$2"
        dotnet "$dll" --data-dir "$data" --mute --verbose --width 540 --height 960 &
        pid=$!
        for i in $(seq 600); do grep -q "View shown: UI/Views/StartLevel" "$data/log.txt" 2>/dev/null && break; sleep 0.1; done
        wid=$(xdotool search --sync --name Sightline | head -1)
        for try in 1 2 3 4 5; do
          sleep 2
          xdotool mousemove --window "$wid" 125 445 click 1
          sleep 1
          grep -q "View closed: UI/Views/StartLevel" "$data/log.txt" && break
        done
        # then a key tap as quick (press and release back to back): Escape opens the pause
        xdotool windowfocus --sync "$wid"
        for try in 1 2 3; do
          sleep 1
          xdotool key --delay 0 Escape
          sleep 1
          grep -q "View shown: UI/Views/Pause" "$data/log.txt" && break
        done
        kill $pid 2>/dev/null; wait $pid
        exit 0
        """;

    [Fact]
    public void An_instant_click_in_the_window_takes_a_booster_and_an_instant_key_tap_opens_the_pause()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The tutorial floors done: the fourth starts with the start screen.
        File.WriteAllBytes(Path.Combine(data, "game.bin"), SavedProgressFile.Of(SavedProgressFile.ShippedLevelList().Take(3)));
        var script = Path.Combine(_dir, "click.sh");
        File.WriteAllText(script, Script);
        var start = new ProcessStartInfo
        {
            FileName = "xvfb-run",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 540x960x24", "bash", script, DesktopProcess.DllPath, data })
            start.ArgumentList.Add(a);
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The window run did not end: " + output.Result + errors.Result);
        }
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("View shown: UI/Views/StartLevel", log);
        Assert.True(log.Contains("View closed: UI/Views/StartLevel"), "the instant clicks were lost:\n" + errors.Result + "\n" + log[^Math.Min(log.Length, 2000)..]);
        Assert.True(log.Contains("View shown: UI/Views/Pause"), "the quick Escape taps were lost:\n" + errors.Result + "\n" + log[^Math.Min(log.Length, 2000)..]);
    }
}
