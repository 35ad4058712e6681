using StbImageSharp;

namespace Sightline.EndToEnd.Tests.Desktop;

/// <summary>
/// The interface in windows of other shapes than the phone's: a dialog fits whole inside a landscape window, and
/// its dimming covers the whole window, not a phone-sized corner of it.
/// </summary>
public sealed class WindowShapeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-shapes-" + Guid.NewGuid().ToString("N"));

    public WindowShapeTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    public void The_win_dialog_fits_inside_the_window_and_the_dimming_covers_all_of_it(int width, int height)
    {
        var shot = Path.Combine(_dir, $"win-{width}x{height}.png");
        var result = DesktopProcess.Run(
            ["--frames", "600", "--fixed-dt", "0.016667", "--screenshot", shot, "--mute", "--view", "Win", "--lang", "EN",
             "--width", width.ToString(), "--height", height.ToString(), "--data-dir", Path.Combine(_dir, "data")],
            display: true, TimeSpan.FromSeconds(180));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (image.Width, image.Height));

        // The panel's orange frame: its top and bottom edges both lie inside the window, with room to spare.
        var rows = Enumerable.Range(0, image.Height).Where(y => OrangeRun(image, y) > image.Width / 8).ToList();
        Assert.NotEmpty(rows);
        Assert.True(rows.First() > 2 && rows.Last() < image.Height - 3, $"the frame runs from row {rows.First()} to {rows.Last()}: cut by the window");

        // Outside the dialog the window is dimmed: the far left and right columns hold no bright pixels of the level.
        foreach (var x in new[] { 2, image.Width - 3 })
            Assert.True(BrightInColumn(image, x) < image.Height / 20, $"column {x} is not dimmed");
    }

    private static int OrangeRun(ImageResult image, int y)
    {
        int best = 0, run = 0;
        for (var x = 0; x < image.Width; x++)
        {
            var i = (y * image.Width + x) * 3;
            var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            run = r > 170 && g > 100 && g < 200 && b < 90 ? run + 1 : 0;
            best = Math.Max(best, run);
        }
        return best;
    }

    private static int BrightInColumn(ImageResult image, int x)
    {
        var count = 0;
        for (var y = 0; y < image.Height; y++)
        {
            var i = (y * image.Width + x) * 3;
            if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] > 300)
                count++;
        }
        return count;
    }
}
