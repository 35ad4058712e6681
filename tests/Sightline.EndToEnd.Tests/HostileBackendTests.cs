using System.Text.RegularExpressions;
using Sightline.EndToEnd.Tests.Desktop;
using Sightline.Game.Tests.Services;
using Kind = Sightline.EndToEnd.Tests.HostileBackend.Kind;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// The running game fed damaged replies and images the way a broken or hostile backend would send them: it
/// boots, plays on and quits cleanly, and no engine error (an exception in a hook or a routine) is printed.
/// </summary>
public sealed class HostileBackendTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileBackendTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    private DesktopProcess.Result Play(HostileBackend backend, string profile, Func<bool> enough)
    {
        var data = Path.Combine(_dir, profile);
        DesktopProcess.Result? result = null;
        // A run is frames as fast as they go; web replies come in real time, so a run is repeated (on the same
        // profile) until the calls of interest were all answered.
        for (var attempt = 0; attempt < 3 && (result == null || !enough()); attempt++)
        {
            result = DesktopProcess.Run(
                ["--headless", "--frames", "300000", "--fixed-dt", "0.0166667", "--mute", "--seed", "7", "--data-dir", data, "--backend", backend.Url],
                display: false, TimeSpan.FromSeconds(120));
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output}{result.Errors}");
            Assert.DoesNotContain("Sightline: error:", result.Errors);
            Assert.DoesNotContain("Unhandled exception", result.Errors);
        }
        return result!;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Damaged_configuration_files_banners_and_tracking_and_push_replies(int seed)
    {
        using var backend = new HostileBackend(seed, Kind.ConfigFile, Kind.Image, Kind.Tracking, Kind.Push);
        Play(backend, "profile", () => backend.Served.ContainsKey(Kind.ConfigFile) && backend.Served.GetValueOrDefault(Kind.Image) >= 6
                                       && backend.Served.ContainsKey(Kind.Tracking));
        Assert.True(backend.Served.ContainsKey(Kind.ConfigFile) && backend.Served.ContainsKey(Kind.Image) && backend.Served.ContainsKey(Kind.Tracking),
            string.Join(", ", backend.Served));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Damaged_identity_configuration_and_promotion_list_replies(int seed)
    {
        using var backend = new HostileBackend(seed, Kind.Identity, Kind.ConfigReply, Kind.PromoList);
        Play(backend, "profile", () => backend.Served.ContainsKey(Kind.Identity) && backend.Served.ContainsKey(Kind.ConfigReply));
        Assert.True(backend.Served.ContainsKey(Kind.Identity) && backend.Served.ContainsKey(Kind.ConfigReply), string.Join(", ", backend.Served));

        // With a stored identity the list is asked for and arrives damaged.
        using var lists = new HostileBackend(seed, Kind.PromoList, Kind.Image);
        Play(lists, "profile", () => lists.Served.ContainsKey(Kind.PromoList));
        Assert.True(lists.Served.ContainsKey(Kind.PromoList), string.Join(", ", lists.Served));
    }

    [Fact]
    public void Forty_decompression_bombs_and_a_cut_jpeg_as_banners_are_refused_in_little_memory_while_the_game_plays_on()
    {
        // 40 sheets of 8192 x 8192 (about 260 KB each on the wire, 10 GB once decoded) and a JPEG header cut after
        // seven bytes, which once spun the decoder for good inside the frame.
        var bomb = TestPng.Bomb(8192, 8192);
        using var backend = new HostileBackend(5) { Promotions = 41, Banner = i => i == 40 ? Convert.FromHexString("ffd8ffe000104a") : bomb };
        var result = Play(backend, "bombs", () => backend.Served.GetValueOrDefault(Kind.Image) >= 41);

        Assert.True(backend.Served.GetValueOrDefault(Kind.Image) >= 41, string.Join(", ", backend.Served));
        // The game peaks near 100 MiB with them; a single sheet decoded would add 256 MiB.
        Assert.True(result.PeakWorkingSet is > 0 and < 256L << 20, $"peak working set {result.PeakWorkingSet >> 20} MiB");
        // Each banner is no image and a logged reason.
        var refused = Regex.Matches(File.ReadAllText(Path.Combine(_dir, "bombs", "log.txt")), @"Banner (\d+) is not shown: (.*)")
            .GroupBy(m => int.Parse(m.Groups[1].Value)).ToDictionary(g => g.Key, g => g.Last().Groups[2].Value);
        Assert.Equal(Enumerable.Range(0, 41), refused.Keys.Order());
        Assert.All(Enumerable.Range(0, 40), i => Assert.Contains("8192 x 8192", refused[i]));
    }
}
