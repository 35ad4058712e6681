/*
 * Starts the game on assets whose weapons.ini holds a duplicate key, once headless and once in a
 * window, and checks that both runs fail and say where. The constructor builds the damaged assets
 * and works out the line of the duplicate. Each test then runs the game with a data folder of its
 * own and passes the result to AssertTold, which checks exit code, error output and log. The
 * window test goes on to count pixels in the screenshot.
 */
using StbImageSharp;

namespace Sightline.EndToEnd.Tests.Desktop;

/// <summary>A data file with an error stops the start-up where the player sees it, and the run fails.</summary>
public sealed class StartupErrorTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-startup-error-" + Guid.NewGuid().ToString("N"));
    private readonly PatchedAssets _assets;

    public StartupErrorTests()
    {
        var weapons = File.ReadAllText(Path.Combine(Path.GetDirectoryName(DesktopProcess.DllPath)!, "assets", "Data", "weapons.ini"));
        // A second "damage" in the first weapon's section.
        var at = weapons.IndexOf("damage = ", StringComparison.Ordinal);
        _line = weapons[..at].Count(c => c == '\n') + 2;
        _assets = new PatchedAssets(new Dictionary<string, string>
        {
            ["Data/weapons.ini"] = weapons.Insert(weapons.IndexOf('\n', at) + 1, "damage = 30\n"),
        });
    }

    private readonly int _line;

    public void Dispose()
    {
        _assets.Dispose();
        // Nothing in this class creates the folder, so it is missing when no run got as far as
        // writing to it.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    private void AssertTold(DesktopProcess.Result result, string data)
    {
        Assert.True(result.ExitCode == 3, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.Contains("could not start", result.Errors);
        Assert.Contains($"Data/weapons", result.Errors);
        Assert.Contains($"{_line}", result.Errors);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("Start-up failed", log);
        Assert.Contains("Data/weapons", log);
    }

    [Fact]
    public void A_headless_run_prints_the_file_and_line_logs_them_and_exits_nonzero()
    {
        var data = Path.Combine(_dir, "headless");
        var result = DesktopProcess.Run(["--headless", "--frames", "600", "--fixed-dt", "0.02", "--mute", "--data-dir", data, "--assets", _assets.Folder],
            display: false, TimeSpan.FromSeconds(60));
        AssertTold(result, data);
    }

    [Fact]
    public void The_window_shows_the_message_on_an_error_screen()
    {
        var data = Path.Combine(_dir, "window");
        var shot = Path.Combine(_dir, "error.png");
        var result = DesktopProcess.Run(["--frames", "20", "--fixed-dt", "0.02", "--mute", "--screenshot", shot, "--data-dir", data, "--assets", _assets.Folder],
            display: true, TimeSpan.FromSeconds(120));
        AssertTold(result, data);

        // The plain dark screen covers the frame, with light text and the red heading on it.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        int dark = 0, light = 0, red = 0;
        // Three bytes a pixel, as decoded with RedGreenBlue. Dark wants the exact background
        // colour; blended edges of letters can fall in none of the three counts.
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            if (r == 24 && g == 24 && b == 28)
                dark++;
            else if (r > 200 && g > 200 && b > 200)
                light++;
            else if (r > 200 && g < 120)
                red++;
        }
        var pixels = image.Width * image.Height;
        Assert.True(dark > pixels * 0.8, $"only {dark} of {pixels} pixels are the error screen's");
        Assert.True(light > 200 && red > 50, $"{light} light and {red} red pixels: no message drawn");
    }
}
