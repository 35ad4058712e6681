using StbImageSharp;

namespace Sightline.EndToEnd.Tests.Desktop;

/// <summary>The HUD drawn over the first level in the real window: its controls in the corners and the player's health bar.</summary>
public sealed class HudScreenshotTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each its own folder,
    /// removed again in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-hud-" + Guid.NewGuid().ToString("N"));

    public HudScreenshotTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_hud_shows_its_buttons_and_a_health_bar_over_the_running_level()
    {
        var shot = Path.Combine(_dir, "hud.png");
        var result = DesktopProcess.Run(
            ["--frames", "300", "--fixed-dt", "0.016667", "--screenshot", shot, "--mute", "--lang", "EN", "--data-dir", Path.Combine(_dir, "data")],
            display: true, TimeSpan.FromSeconds(150));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var (w, h) = (image.Width, image.Height);

        // Restart and skip in the top corners, stop, attack move and weapon along the bottom: bright icons and captions.
        var top = h / 10;
        var bottom = h - h / 9;
        Assert.True(Bright(image, 0, w / 4, 0, top) > 50, "no restart button in the top left corner");
        Assert.True(Bright(image, w * 3 / 4, w, 0, top) > 50, "no skip button in the top right corner");
        Assert.True(Bright(image, 0, w / 3, bottom, h) > 50, "no stop button at the bottom left");
        Assert.True(Bright(image, w / 3, w * 2 / 3, bottom, h) > 50, "no attack-move switch at the bottom centre");
        Assert.True(Bright(image, w * 2 / 3, w, bottom, h) > 50, "no weapon button at the bottom right");

        // The wallet under the progress bar: the gold of its coin and balance at the top centre; the pause button
        // under the restart button.
        Assert.True(Gold(image, w / 3, w * 2 / 3, h / 20, h / 9) > 30, "no coin balance at the top centre");
        Assert.True(Bright(image, 0, w / 4, top, top * 2) > 30, "no pause button under the restart button");

        // The player's bar: a long straight run of its green somewhere over the level.
        Assert.True(LongestGreenRun(image, h / 6, h - h / 6) >= 40, "no health bar over the level");
    }

    /// <summary>
    /// Counts over half-open ranges, x0 to x1 - 1 and y0 to y1 - 1, so neighbouring regions share
    /// no pixel.
    /// </summary>
    private static int Bright(ImageResult image, int x0, int x1, int y0, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = (y * image.Width + x) * 3;
                // The sum runs to 765. A pixel of 200, 200, 200 gives exactly 600 and is not
                // counted; 201, 201, 201 is.
                if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] > 600)
                    count++;
            }
        }
        return count;
    }

    private static int Gold(ImageResult image, int x0, int x1, int y0, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = (y * image.Width + x) * 3;
                var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
                if (r > 200 && g > 150 && g < 235 && b < 110)
                    count++;
            }
        }
        return count;
    }

    private static int LongestGreenRun(ImageResult image, int y0, int y1)
    {
        var best = 0;
        for (var y = y0; y < y1; y++)
        {
            // Starts again on each row, so green at the end of one row does not join green at the
            // start of the next.
            var run = 0;
            for (var x = 0; x < image.Width; x++)
            {
                var i = (y * image.Width + x) * 3;
                var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
                // One pixel outside the colour limits resets the run: 30 green, one white, 25
                // green gives 30, not 55.
                run = g > 170 && r < 130 && b < 140 ? run + 1 : 0;
                best = Math.Max(best, run);
            }
        }
        return best;
    }
}
