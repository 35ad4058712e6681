using Sightline.Game.Host;

namespace Sightline.EndToEnd.Tests.Desktop;

/// <summary>
/// What the game really plays, heard on a virtual sound device and recorded: music from the start, the fight's
/// sounds when the music is off, and nothing at all once the settings mute both.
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

    private double[] Play(string name, bool music, bool sfx, params string[] args)
    {
        var data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        using (var store = new PreferenceStore(data))
        {
            store.SetString("AUDIO_SETTING",
                $$"""{"sfxVolume":1,"musicVolume":1,"ambVolume":1,"musicEnabled":{{Json(music)}},"sfxEnabled":{{Json(sfx)}},"ambEnabled":{{Json(music)}}}""");
        }
        _device.StartRecording();
        var result = DesktopProcess.Run([.. args, "--lang", "EN", "--data-dir", data], display: true, TimeSpan.FromSeconds(180), _device.Environment);
        var heard = _device.StopRecording();
        Assert.True(result.ExitCode is 0 or 1, $"exit {result.ExitCode}: {result.Output} {result.Errors}");
        Assert.DoesNotContain("no sound device", result.Errors, StringComparison.OrdinalIgnoreCase);
        return heard;
    }

    private static string Json(bool b) => b ? "true" : "false";

    [Fact]
    public void Music_plays_from_the_start()
    {
        var heard = Play("music", music: true, sfx: false, "--frames", "480");

        Assert.True(heard.Length >= 16, $"only {heard.Length} quarter seconds recorded");
        var first = Array.FindIndex(heard, v => v > Loud);
        Assert.True(first >= 0 && first < 24, $"nothing heard in the first six seconds: {string.Join(" ", heard.Select(v => (int)v))}");
        var after = heard.Skip(first).ToArray();
        Assert.True(after.Count(v => v > Loud) >= after.Length * 0.6, $"the music does not keep on: {string.Join(" ", heard.Select(v => (int)v))}");
    }

    [Fact]
    public void With_the_music_off_the_fight_is_heard_and_muting_the_sound_too_leaves_silence()
    {
        // The bot plays the first level: shots, hits, the kills' coins and the win sting.
        var fight = Play("fight", music: false, sfx: true, "--autoplay", "--frames", "2400", "--fixed-dt", "0.0166667");
        var silent = Play("muted", music: false, sfx: false, "--autoplay", "--frames", "2400", "--fixed-dt", "0.0166667");

        Assert.True(fight.Count(v => v > Loud) >= 4, $"hardly a sound of the fight: {string.Join(" ", fight.Select(v => (int)v))}");
        Assert.True(silent.Length > 0 && silent.All(v => v < 5), $"muted, yet heard: {string.Join(" ", silent.Select(v => (int)v))}");
    }
}
