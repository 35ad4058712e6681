/*
 * Pins down the desktop program's parts that need no window or child process: option parsing, the
 * web-link check and frame statistics. The parsing tests hand DesktopOptions an argument array and
 * look either at typed properties, at the named leftovers behind Get and Has, or at the exception
 * for a refused combination. The statistics tests feed FrameStats made-up frames through Record
 * and then check one Summarize result against sums that can be done by hand. No state is shared
 * between the tests.
 */
using Sightline.Desktop.Hosting;
using Sightline.Desktop.Options;

namespace Sightline.EndToEnd.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Shell_options_are_read_and_the_rest_is_kept_for_the_game()
    {
        // Mixes both spellings, "--name value" and "--name=value". "-7" must be taken as the
        // seed's value despite its dash, while "--autoplay" is followed by another option and so
        // ends up present with an empty value.
        var o = DesktopOptions.Parse([
            "--data-dir", "/tmp/x", "--frames", "120", "--screenshot=shot.png", "--fixed-dt", "0.02", "--seed", "-7", "--stats",
            "--lang", "JP", "--autoplay", "--view=HUD", "--backend", "http://127.0.0.1:5000",
        ]);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(120, o.Frames);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.Equal(0.02f, o.FixedDt);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Stats);
        Assert.False(o.Headless);
        // No size was passed, so these are the defaults; the window screenshot test expects the
        // same 540 by 960 image.
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Equal("JP", o.Get("lang"));
        Assert.True(o.Has("autoplay"));
        Assert.Equal("", o.Get("autoplay"));
        Assert.Equal("HUD", o.Get("view"));
        Assert.Equal("http://127.0.0.1:5000", o.Get("backend"));
        Assert.Null(o.Get("missing"));
    }

    /// <summary>
    /// "--seed --stats" shows that an option name is not swallowed as a value. "--headless" alone
    /// is refused, yet the determinism runs pass it with "--autoplay" and no frame count, so the
    /// refusal depends on the combination, not on the flag.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "2")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--seed", "--stats")]
    [InlineData("--width", "10")]
    [InlineData("stray")]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "5", "--screenshot", "a.png")]
    [InlineData("--screenshot", "a.png")]
    public void Options_that_cannot_run_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<OptionsException>(() => DesktopOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Theory]
    [InlineData("https://example.com/game", true)]
    [InlineData("http://127.0.0.1:5000/promo", true)]
    [InlineData("market://details?id=com.vantry.game", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_web_links_are_handed_to_the_browser(string url, bool opened) => Assert.Equal(opened, UrlOpener.IsOpenable(url));

    [Fact]
    public void Frame_statistics_leave_out_the_warm_up_and_average_the_rest()
    {
        var stats = new FrameStats(capacity: 1000);
        // These large values would upset every figure below if even one warm-up frame were
        // counted.
        for (var i = 0; i < FrameStats.WarmupFrames; i++)
            stats.Record(100, 50, 1_000_000, 4096);
        // Fifty frames of 10 and fifty of 20 average 1500 / 100 = 15. The single 32-byte draw
        // allocation spreads to 32 / 100 = 0.32 a frame but counts as one allocating frame.
        for (var i = 0; i < 100; i++)
            stats.Record(i < 50 ? 10 : 20, 5, 64, i == 0 ? 32 : 0);
        var s = stats.Summarize();
        Assert.Equal(100, s.Frames);
        Assert.Equal(15, s.MeanMs, 6);
        Assert.Equal(5, s.DrawMs, 6);
        Assert.Equal(20, s.MaxMs);
        Assert.Equal(64, s.StepBytesPerFrame, 6);
        Assert.Equal(0.32, s.DrawBytesPerFrame, 6);
        Assert.Equal(1, s.FramesWithDrawAllocations);
    }

    [Fact]
    public void Frame_statistics_keep_the_latest_frames_when_full()
    {
        var stats = new FrameStats(capacity: 100);
        // Of 500 frames the last 100 stay: 400..449 at 100 ms and 450..499 at 1 ms, so the mean is
        // (5000 + 50) / 100 = 50.5.
        for (var i = 0; i < 500; i++)
            stats.Record(i < 450 ? 100 : 1, 0, 0, 0);
        var s = stats.Summarize();
        // Frames 400..499: the warm-up is long gone, so none of the window is skipped.
        Assert.Equal(100, s.Frames);
        Assert.Equal(50.5, s.MeanMs, 6);
        Assert.Equal(100, s.MaxMs);
    }
}
