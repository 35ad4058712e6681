using System.Globalization;
using Sightline.Game.Host;

namespace Sightline.EndToEnd.Tests.Desktop;

/// <summary>
/// What the game really plays, heard on a virtual sound device and recorded: music from the start, the fight's
/// sounds when the music is off, each at the moment the game starts it ("--sound-trace" tells when), and nothing
/// at all once the settings mute both.
/// </summary>
public sealed class SoundOutputTests : IDisposable
{
    private const double Loud = 150; // RMS of 16-bit samples: well above the silence of the null sink (0)
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-heard-" + Guid.NewGuid().ToString("N"));
    private readonly VirtualSoundDevice _device = new();

    public SoundOutputTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _device.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private (VirtualSoundDevice.Recording Heard, List<Started> Trace) Play(string name, bool music, bool sfx, params string[] args)
    {
        var data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        using (var store = new PreferenceStore(data))
        {
            store.SetString("AUDIO_SETTING",
                $$"""{"sfxVolume":1,"musicVolume":1,"ambVolume":1,"musicEnabled":{{Json(music)}},"sfxEnabled":{{Json(sfx)}},"ambEnabled":{{Json(music)}}}""");
        }
        var tracePath = Path.Combine(_dir, name + ".trace");
        _device.StartRecording();
        var result = DesktopProcess.Run([.. args, "--lang", "EN", "--data-dir", data, "--sound-trace", tracePath], display: true,
            TimeSpan.FromSeconds(180), _device.Environment);
        var heard = _device.StopRecordingAt();
        Assert.True(result.ExitCode is 0 or 1, $"exit {result.ExitCode}: {result.Output} {result.Errors}");
        Assert.DoesNotContain("no sound device", result.Errors, StringComparison.OrdinalIgnoreCase);
        var trace = File.ReadAllLines(tracePath).Select(line => Started.Parse(line, heard.Start)).ToList();
        return (heard, trace);
    }

    /// <summary>A sound the game started on the device ("--sound-trace"), in seconds from the recording's start.</summary>
    private sealed record Started(double At, string Clip, double Length, double Volume)
    {
        public static Started Parse(string line, DateTimeOffset recordingStart)
        {
            var f = line.Split(' ');
            var at = (DateTimeOffset.FromUnixTimeMilliseconds(long.Parse(f[0], CultureInfo.InvariantCulture)) - recordingStart).TotalSeconds;
            return new Started(at, f[1], double.Parse(f[2], CultureInfo.InvariantCulture), double.Parse(f[3], CultureInfo.InvariantCulture));
        }

        public override string ToString() => $"{Clip}@{At:0.00}s";
    }

    private static string Json(bool b) => b ? "true" : "false";

    [Fact]
    public void Music_plays_from_the_start()
    {
        var heard = Play("music", music: true, sfx: false, "--frames", "480").Heard.Loudness(0.25);

        Assert.True(heard.Length >= 16, $"only {heard.Length} quarter seconds recorded");
        var first = Array.FindIndex(heard, v => v > Loud);
        Assert.True(first >= 0 && first < 24, $"nothing heard in the first six seconds: {string.Join(" ", heard.Select(v => (int)v))}");
        var after = heard.Skip(first).ToArray();
        Assert.True(after.Count(v => v > Loud) >= after.Length * 0.6, $"the music does not keep on: {string.Join(" ", heard.Select(v => (int)v))}");
    }

    // The bot plays the first floors: shots, hits, the kills' coins and the win sting, each heard when the game
    // starts it (a peak within a few tenths of a second), and nothing heard while none of its sounds plays.
    [Fact]
    public void With_the_music_off_shots_hits_and_the_win_sting_are_heard_when_they_happen_and_muting_the_sound_silences_them()
    {
        string[] kinds = ["SFX_SHOOT", "SFX_IMPACT", "SFX_WIN"];
        // At the window's own pace (a fixed step runs faster than real time and packs the sounds too close).
        var (fight, trace) = Play("fight", music: false, sfx: true, "--autoplay", "--frames", "1500");
        var (muted, mutedTrace) = Play("muted", music: false, sfx: false, "--autoplay", "--frames", "2400", "--fixed-dt", "0.0166667");

        var sounding = trace.Where(t => t.Volume > 0.05).ToList();
        var heardWhole = sounding.Where(t => t.At >= 0 && t.At + 0.5 < fight.Seconds).ToList();
        var all = string.Join(" ", sounding);
        foreach (var kind in kinds)
        {
            var started = heardWhole.Where(t => t.Clip == kind).ToList();
            Assert.True(started.Count > 0, $"the game never played {kind}: {all}");
            var missed = started.Where(t => fight.Peak(t.At - 0.15, t.At + 0.35) < Loud).ToList();
            Assert.True(missed.Count <= started.Count / 10, $"{kind} started but not heard at {string.Join(" ", missed)} (of {started.Count})");
        }
        // The quiet between: every tenth of a second that none of the started sounds covers is silent.
        var quiet = 0;
        for (var at = 0.0; at + 0.1 < fight.Seconds; at += 0.1)
        {
            if (sounding.Any(t => at + 0.1 > t.At - 0.2 && at < t.At + t.Length + 0.3))
                continue;
            quiet++;
            Assert.True(fight.Peak(at, at + 0.1) < Loud, $"heard at {at:0.0} s with no sound started: {all}");
        }
        Assert.True(quiet >= 10, $"only {quiet} tenths of a second without a sound in {fight.Seconds:0.0} s: the silence check says little: {string.Join(" ", sounding.Select(t => t + "+" + t.Length))}");

        // Muted, the same fight starts the same sounds at no volume, and nothing reaches the device.
        foreach (var kind in kinds)
            Assert.Contains(mutedTrace, t => t.Clip == kind);
        Assert.All(mutedTrace, t => Assert.True(t.Volume == 0, $"muted, yet {t} starts at volume {t.Volume}"));
        var loudness = muted.Loudness(0.25);
        Assert.True(loudness.Length > 0 && loudness.All(v => v < 5), $"muted, yet heard: {string.Join(" ", loudness.Select(v => (int)v))}");
    }
}
