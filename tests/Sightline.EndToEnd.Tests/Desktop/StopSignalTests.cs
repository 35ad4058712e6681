using System.Diagnostics;
using Sightline.Game.Audio;
using Sightline.Game.Host;

namespace Sightline.EndToEnd.Tests.Desktop;

/// <summary>SIGTERM (a logout, a service manager) and SIGINT (Ctrl+C) end the game the way closing its window does.</summary>
public sealed class StopSignalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_stop_signal_runs_the_quit_path_and_exits_cleanly(string signal)
    {
        var data = Path.Combine(_dir, signal);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { DesktopProcess.DllPath, "--headless", "--autoplay", "--fixed-dt", "0.0166667", "--mute", "--data-dir", data })
            start.ArgumentList.Add(a);
        using var game = new Process { StartInfo = start };
        var output = new System.Text.StringBuilder();
        using var firstWin = new ManualResetEventSlim();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            lock (output)
                output.AppendLine(e.Data);
            if (e.Data.StartsWith("won ", StringComparison.Ordinal))
                firstWin.Set();
        };
        game.Start();
        game.BeginOutputReadLine();
        var errors = game.StandardError.ReadToEndAsync();
        // Playing: the bot has won its first level and goes on to the next.
        Assert.True(firstWin.Wait(TimeSpan.FromSeconds(60)) && !game.HasExited, output.ToString());

        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");
        game.WaitForExit();

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {output} {errors.Result}");
        Assert.False(output.ToString().Contains("autoplay:", StringComparison.Ordinal), output.ToString()); // stopped before the bot was done
        // The sound settings are written on quit even when unchanged: the quit hooks ran.
        using var store = new PreferenceStore(data);
        Assert.True(store.TryGetString(SoundSystem.SETTING_KEY, out _));
    }
}
