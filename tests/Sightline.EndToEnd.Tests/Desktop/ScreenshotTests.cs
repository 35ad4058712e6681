using StbImageSharp;

namespace Sightline.EndToEnd.Tests.Desktop;

public sealed class ScreenshotTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-shot-" + Guid.NewGuid().ToString("N"));

    public ScreenshotTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The demo room draws from its first frames; the game itself shows its splash for three seconds first,
    // so its level is in play by frame 400.
    [Theory]
    [InlineData("--demo", "120")]
    [InlineData("--game", "400")]
    public void The_window_draws_the_scene_and_the_interface_over_it(string what, string frames)
    {
        var shot = Path.Combine(_dir, "frame.png");
        string[] args = ["--frames", frames, "--fixed-dt", "0.016667", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"), "--stats"];
        if (what == "--demo")
            args = [what, .. args];
        var result = DesktopProcess.Run(args, display: true, TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Errors}");
        Assert.Contains("[Stats]", result.Output);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);

        // The whole frame: many colours, none covering nearly everything.
        var whole = Colours(image, 0, image.Height);
        Assert.True(whole.Count >= 12, $"only {whole.Count} colours in the frame");
        Assert.True(whole.Values.Max() < image.Width * image.Height * 0.8, "one colour covers most of the frame");

        // The scene in the middle has its own several colours (floor, walls, characters, cones) ...
        var middle = Colours(image, image.Height / 4, image.Height * 3 / 4);
        Assert.True(middle.Count >= 8, $"only {middle.Count} colours in the scene");
        // ... and the interface band at the top has bright text over a dark strip.
        var top = Colours(image, 0, image.Height / 10);
        Assert.Contains(top.Keys, c => Brightness(c) > 450);
        Assert.Contains(top.Keys, c => Brightness(c) < 150);
    }

    [Fact]
    public void Headless_runs_the_same_frames_without_a_window()
    {
        var result = DesktopProcess.Run(["--headless", "--frames", "30", "--fixed-dt", "0.02", "--stats", "--data-dir", _dir], display: false,
            TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Errors}");
        Assert.Contains("30 frames", result.Output);
    }

    [Fact]
    public void A_bad_option_stops_with_the_usage_and_a_nonzero_exit()
    {
        var result = DesktopProcess.Run(["--frames", "lots"], display: false, TimeSpan.FromSeconds(60));
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("--frames", result.Errors);
        Assert.Contains("Options:", result.Errors);
    }

    // Colours quantised to 32 levels a channel, with their pixel counts, over rows [from, to).
    private static Dictionary<int, int> Colours(ImageResult image, int from, int to)
    {
        var counts = new Dictionary<int, int>();
        for (var y = from; y < to; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var i = (y * image.Width + x) * 3;
                var key = (image.Data[i] >> 3) << 10 | (image.Data[i + 1] >> 3) << 5 | image.Data[i + 2] >> 3;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        return counts;
    }

    private static int Brightness(int key) => ((key >> 10) & 31) * 8 + ((key >> 5) & 31) * 8 + (key & 31) * 8;
}
