using Sightline.EndToEnd.Tests.Desktop;

namespace Sightline.EndToEnd.Tests;

/// <summary>The game, headless, played by its bot against a backend.</summary>
public static class BotRun
{
    /// <summary>
    /// The bot plays the backend's level list and quits; what was still queued then was saved, and a short second
    /// start delivers it. The bot's run is returned (the second start must end well).
    /// </summary>
    public static DesktopProcess.Result PlayAndDeliver(string dataDir, string backendUrl)
    {
        var play = DesktopProcess.Run(
            ["--headless", "--autoplay", "--fixed-dt", "0.0166667", "--mute", "--data-dir", dataDir, "--backend", backendUrl],
            display: false, TimeSpan.FromSeconds(150));
        var flush = DesktopProcess.Run(
            ["--headless", "--frames", "20000", "--fixed-dt", "0.0166667", "--mute", "--data-dir", dataDir, "--backend", backendUrl],
            display: false, TimeSpan.FromSeconds(60));
        Assert.True(flush.ExitCode == 0, flush.Output + flush.Errors);
        return play;
    }
}
