using StbImageSharp;

namespace Sightline.EndToEnd.Tests.Desktop;

/// <summary>
/// Every screen opened by "--view NAME" over the running game and photographed in the window. The same screen
/// in two languages must differ where its panel is: that shows its texts are drawn, and drawn from the language.
/// </summary>
public sealed class ViewScreenshotTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-views-" + Guid.NewGuid().ToString("N"));

    public ViewScreenshotTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static readonly TheoryData<string> Screens = new()
    {
        "Splash", "HUD", "StartLevel", "Win", "Lose", "Rate", "Settings", "Tutorial", "WeaponSwitch", "EndGame", "BoosterInfo", "PlayerInfo", "Pause", "LevelSelect",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public async Task Each_screen_draws_over_the_game_with_the_texts_of_its_language(string screen)
    {
        var shots = await Task.WhenAll(Shoot(screen, "EN"), Shoot(screen, "DE"));
        var (english, german) = (shots[0], shots[1]);

        var colours = Colours(english);
        Assert.True(colours.Count >= 10, $"{screen}: only {colours.Count} colours, the frame looks blank");
        Assert.True(colours.Values.Max() < english.Width * english.Height * 0.96, $"{screen}: one colour covers the frame");
        Assert.Contains(colours.Keys, c => Brightness(c) > 450); // bright text or buttons on the dark panels

        var changed = ChangedPixels(english, german);
        // With no texts drawn the two runs give the same frame (fixed frame time and seed).
        Assert.True(changed > 300, $"{screen}: English and German frames differ in only {changed} pixels");
    }

    [Fact]
    public void An_unknown_screen_is_named_in_the_error_output()
    {
        var result = DesktopProcess.Run(["--headless", "--frames", "5", "--fixed-dt", "0.02", "--mute", "--view", "../Nope",
            "--data-dir", Path.Combine(_dir, "data")], display: false, TimeSpan.FromSeconds(60));
        Assert.Contains("no screen called '../Nope'", result.Errors);
    }

    private async Task<ImageResult> Shoot(string screen, string language)
    {
        var shot = Path.Combine(_dir, $"{screen}-{language}.png");
        var result = await Task.Run(() => DesktopProcess.Run(
            ["--frames", "600", "--fixed-dt", "0.016667", "--screenshot", shot, "--mute", "--view", screen, "--lang", language,
             "--data-dir", Path.Combine(_dir, "data-" + screen + language)],
            display: true, TimeSpan.FromSeconds(180)));
        Assert.True(result.ExitCode == 0, $"{screen} in {language}: exit {result.ExitCode}: {result.Output} {result.Errors}");
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }

    private static int ChangedPixels(ImageResult a, ImageResult b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var changed = 0;
        for (var i = 0; i < a.Data.Length; i += 3)
        {
            var d = Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
            if (d > 60)
                changed++;
        }
        return changed;
    }

    // Colours quantised to 32 levels a channel, with their pixel counts.
    private static Dictionary<int, int> Colours(ImageResult image)
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            var key = (image.Data[i] >> 3) << 10 | (image.Data[i + 1] >> 3) << 5 | image.Data[i + 2] >> 3;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts;
    }

    private static int Brightness(int key) => ((key >> 10) & 31) * 8 + ((key >> 5) & 31) * 8 + (key & 31) * 8;
}
