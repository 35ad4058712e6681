using Sightline.EndToEnd.Tests.Desktop;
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
}
