/*
 * Runs the sound system with its shipped mixer and clips on a simulated frame loop, and checks
 * levels, stored settings, music fades and player pools. Started creates the system and steps one
 * frame, Level reads a decibel value back from the mixer, and Runtime.Run moves fades and clips
 * forward in frames of 1/60 s. The setting in OfflineData outlives Runtime.Reset, which is how
 * tests imitate a restart. Because runtime, asset root and stored setting are shared by the
 * process, the constructor prepares them and Dispose puts them back.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Audio;
using Sightline.Game.Audio;
using Sightline.Game.Foundation;
using Sightline.Game.Tests.Foundation;

namespace Sightline.Game.Tests.Audio;

public sealed class SoundSystemTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string _oldRoot = Resources.Root;
    private readonly LogCapture _log = new();

    public SoundSystemTests()
    {
        Resources.Root = ShippedAssets.Find(Path.Combine("Audio", "SoundSystem.json"));
        Runtime.Reset();
        // Lets an error inside a frame or routine fail the test instead of being logged and passed
        // over.
        Runtime.ThrowExceptions = true;
        OfflineData.ClearKey(SoundSystem.SETTING_KEY);
    }

    /// <summary>
    /// Clears the stored setting as well as the runtime, or the next test would start with volumes
    /// chosen by this one.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        Runtime.Reset();
        OfflineData.ClearKey(SoundSystem.SETTING_KEY);
        Resources.Root = _oldRoot;
    }

    /// <summary>
    /// The frame after creation lets start-up finish, so that the mixer already carries the stored
    /// setting when a test reads it.
    /// </summary>
    private static SoundSystem Started()
    {
        var sound = SoundSystem.Create()!;
        Runtime.Step(Dt);
        return sound;
    }

    private static float Level(SoundSystem sound, string parameter)
    {
        Assert.True(sound.Mixer!.GetFloat(parameter, out var db));
        return db;
    }

    /// <summary>
    /// The rows follow 80 * value - 80: 0.75 gives -20 dB. The last row shows that values above 1
    /// are not capped by this conversion.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.5f, -40f)]
    [InlineData(0.75f, -20f)]
    [InlineData(1f, 0f)]
    [InlineData(1.25f, 20f)]
    public void Levels_are_linear_in_decibels(float value, float decibels) =>
        Assert.Equal(decibels, SoundSystem.processMixerValue(value), 4);

    [Fact]
    public void The_shipped_sound_system_has_a_clip_for_every_sound()
    {
        var sound = Started();
        // An id is also the index into clips, and the clip's file name must equal the id's name.
        // Inserting an id without moving the clips along therefore fails here. Negative ids have
        // no slot and are left out.
        foreach (var id in Enum.GetValues<SoundIDs>().Where(id => id >= 0))
        {
            var clip = sound.clips[(int)id];
            Assert.NotNull(clip);
            Assert.Equal(id.ToString(), Path.GetFileNameWithoutExtension(clip!.Name));
            Assert.True(clip.Length > 0f, id + " is empty");
        }
        Assert.Equal(0f, Level(sound, SoundSystem.MASTER_VOLUME));
        Assert.Null(sound.Play(SoundType.SFX, SoundIDs.EMPTY, false));
        // An id equal to the count is the first one past the end; it has to give null rather than
        // throw.
        Assert.Null(sound.PlaySFX3D((SoundIDs)sound.clips.Count, Vector3.Zero));
    }

    [Fact]
    public void Switching_music_off_silences_it_and_volume_changes_meanwhile_are_only_stored()
    {
        var sound = Started();
        sound.OnMusicVolumeChange(0.5f, true);
        Assert.Equal(-40f, Level(sound, SoundSystem.MUSIC_VOLUME));

        sound.OnSoundStatusChanged(SoundType.MUSIC, false);
        Assert.Equal(-80f, Level(sound, SoundSystem.MUSIC_VOLUME));
        Assert.False(sound.IsMusicEnable);
        // While music is off the mixer stays at -80 dB and 0.75 only goes into the setting.
        // Switching music on then applies it: 80 * 0.75 - 80 = -20 dB.
        sound.OnVolumeChanged(SoundType.MUSIC, 0.75f);
        Assert.Equal(-80f, Level(sound, SoundSystem.MUSIC_VOLUME));

        sound.OnEnableMusic(true);
        Assert.Equal(-20f, Level(sound, SoundSystem.MUSIC_VOLUME));
        Assert.Equal(0f, Level(sound, SoundSystem.SFX_VOLUME));

        // Ducking lowers the mixer to the level of 0.6, which is -32 dB, but leaves musicVolume at
        // 0.75. Resuming depends on that untouched value to get back to -20 dB.
        sound.ReduceLoopTypeVolume();
        Assert.Equal(SoundSystem.processMixerValue(0.6f), Level(sound, SoundSystem.MUSIC_VOLUME), 4);
        sound.ResumeLoopTypeVolume();
        Assert.Equal(-20f, Level(sound, SoundSystem.MUSIC_VOLUME), 4);
        Assert.Equal(0.75f, sound.setting.musicVolume);
    }

    [Fact]
    public void Settings_are_saved_on_quit_and_on_going_to_the_background_and_read_back_at_start()
    {
        var sound = Started();
        sound.OnVolumeChanged(SoundType.SFX, 0.5f);
        sound.OnEnableMusic(false);
        sound.OnEnableAmb(false);
        Runtime.SendApplicationQuit();
        // The exact text pins field names and order. Switching music off leaves musicVolume at 1,
        // so the chosen volume survives being muted.
        Assert.Equal("""{"sfxVolume":0.5,"musicVolume":1,"ambVolume":1,"musicEnabled":false,"sfxEnabled":true,"ambEnabled":false}""",
            OfflineData.GetString(SoundSystem.SETTING_KEY, ""));

        sound.OnEnableMusic(true);
        Runtime.SendApplicationPause(true);
        Assert.Contains("\"musicEnabled\":true", OfflineData.GetString(SoundSystem.SETTING_KEY, ""));
        sound.OnEnableMusic(false);
        Runtime.SendApplicationQuit();

        // The reset stands for a restart: the old system is gone and only the stored text can
        // bring the choices back.
        Runtime.Reset();
        var again = Started();
        Assert.False(again.IsMusicEnable);
        Assert.True(again.IsSFXEnable);
        Assert.Equal(-80f, Level(again, SoundSystem.MUSIC_VOLUME));
        Assert.Equal(-40f, Level(again, SoundSystem.SFX_VOLUME));
    }

    [Fact]
    public void Each_change_of_a_setting_is_stored_at_once_so_a_kill_keeps_it()
    {
        var sound = Started();
        Assert.False(OfflineData.ContainsKey(SoundSystem.SETTING_KEY)); // starting up changes nothing

        // No frame is stepped between a change and the check, so the store has to happen inside
        // the call itself.
        sound.OnEnableMusic(false);
        Assert.Contains("\"musicEnabled\":false", OfflineData.GetString(SoundSystem.SETTING_KEY, ""));
        sound.OnVolumeChanged(SoundType.SFX, 0.25f);
        Assert.Contains("\"sfxVolume\":0.25", OfflineData.GetString(SoundSystem.SETTING_KEY, ""));
        sound.ReduceLoopTypeVolume(); // ducking is not a choice of the player's
        Assert.Contains("\"musicVolume\":1", OfflineData.GetString(SoundSystem.SETTING_KEY, ""));

        // Killed: no pause, no quit.
        Runtime.Reset();
        var again = Started();
        Assert.False(again.IsMusicEnable);
        Assert.Equal(0.25f, again.setting.sfxVolume);
    }

    /// <summary>
    /// Covers broken JSON, a JSON null, the wrong kind of value and a field of the wrong type. One
    /// bad field is enough to drop the whole record for the defaults.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"sfxVolume\": \"loud\"}")]
    public void A_stored_value_that_is_not_a_setting_gives_the_defaults(string stored)
    {
        OfflineData.SetString(SoundSystem.SETTING_KEY, stored);
        var sound = Started();
        Assert.Equal(new AudioSetting().ToJson(), sound.setting.ToJson());
        Assert.Equal(0f, Level(sound, SoundSystem.MUSIC_VOLUME));
    }

    [Fact]
    public void Stored_volumes_out_of_range_are_held_to_the_unit_range()
    {
        // -3 is raised to 0 and 7 lowered to 1, while the absent ambVolume keeps its default of 1.
        OfflineData.SetString(SoundSystem.SETTING_KEY, """{"sfxVolume":-3,"musicVolume":7}""");
        var sound = Started();
        Assert.Equal((0f, 1f, 1f), (sound.setting.sfxVolume, sound.setting.musicVolume, sound.setting.ambVolume));
        Assert.Equal(-80f, Level(sound, SoundSystem.SFX_VOLUME));
    }

    [Fact]
    public void A_second_track_within_the_fade_starts_silent_on_the_other_player_and_the_first_fades_out_from_where_it_was()
    {
        var sound = Started();
        var fader = sound.MusicCrossFader!;
        var first = sound.PlayBGM(SoundIDs.BGM_NORMAL)!;
        Assert.Same(fader.sources[0], first);
        Assert.True(first.Loop && first.IsPlaying);
        Runtime.Run(30, Dt); // half a second of the one-second fade
        var reached = first.Volume;
        Assert.InRange(reached, 0.3f, 0.7f);

        // The second track arrives in mid-fade. The first must go down from the volume it had
        // reached, about 0.5, so one frame later it may have lost only a little and must not have
        // jumped.
        var second = sound.PlayBGM(SoundIDs.BGM_ACTION)!;
        Assert.Same(fader.sources[1], second);
        Assert.Equal(0f, second.Volume);
        Assert.Equal("BGM_ACTION", Path.GetFileNameWithoutExtension(second.Clip!.Name));
        Runtime.Step(Dt);
        Assert.InRange(first.Volume, reached - 0.05f, reached);

        // With the single step above this makes 59 frames, just under the one-second fade, so the
        // first track still plays. Three more frames pass the 60 and end it.
        Runtime.Run(58, Dt);
        Assert.True(first.IsPlaying);
        Runtime.Run(3, Dt);
        Assert.False(first.IsPlaying);
        Assert.Equal(0f, first.Volume);
        Assert.Equal(1f, second.Volume);
        Assert.Null(fader.fadeinRoutine);

        fader.Stop(0.5f);
        Runtime.Run(32, Dt);
        Assert.False(second.IsPlaying);
    }

    [Fact]
    public void The_fade_holds_while_game_time_stands_still()
    {
        var sound = Started();
        var music = sound.PlayBGM(SoundIDs.BGM_NORMAL)!;
        Runtime.Run(15, Dt);
        var volume = music.Volume;
        // After a quarter of a second the scale of 0 freezes the fade, and 120 further frames
        // change nothing. It then continues from the same volume and needs no more than 60 frames
        // to finish.
        Time.TimeScale = 0f;
        Runtime.Run(120, Dt);
        Assert.Equal(volume, music.Volume);
        Time.TimeScale = 1f;
        Runtime.Run(60, Dt);
        Assert.Equal(1f, music.Volume);
    }

    [Fact]
    public void Effects_take_idle_players_and_make_new_ones_only_when_all_play()
    {
        var sound = Started();
        var players = Enumerable.Range(0, 3).Select(_ => sound.PlaySFX(SoundIDs.SFX_SELECT)!).ToList();
        Assert.Equal(3, players.Distinct().Count());
        Assert.Equal(3, sound.sfxPool!.Count);
        Assert.All(players, p => Assert.Same(sound.Transform, p.Transform.Parent));
        Assert.All(players, p => Assert.Equal("SFX", p.OutputAudioMixerGroup!.Name));

        // Runs for the clip's length in frames; the cast cuts off a fraction, which the five extra
        // frames make up for. A length of 30.6 frames runs 35.
        Runtime.Run((int)(players[0].Clip!.Length / Dt) + 5, Dt);
        Assert.All(players, p => Assert.False(p.IsPlaying));
        var again = sound.PlaySFX(SoundIDs.SFX_PICKUP)!;
        Assert.Same(players[0], again);
        Assert.Equal(3, sound.sfxPool.Count);

        // Positional effects have a pool of their own, so this makes one player there although the
        // other pool has idle ones.
        var positional = sound.PlaySFX3D(SoundIDs.SFX_IMPACT, new Vector3(3, 0, 4))!;
        Assert.Equal(new Vector3(3, 0, 4), positional.Position);
        Assert.Equal(1f, positional.SpatialBlend);
        Assert.Single(sound.sfx3DPool!);
    }

    [Fact]
    public void A_template_without_an_audio_player_is_reported_and_plays_nothing()
    {
        var sound = Started();
        // An object without an audio component replaces the template, so the ambience call has
        // nothing it could play on.
        sound.AmbPlayerPreb = new GameObject("Broken");
        Assert.Null(sound.PlayAmbience(SoundIDs.SFX_SPIN, true));
        Assert.Contains(_log.Errors, e => e.Contains("[SoundSystem]") && e.Contains("AmbPlayerPreb had issue"));
    }

    [Fact]
    public void Only_one_sound_system_lives_and_its_end_is_known()
    {
        var sound = Started();
        Assert.Same(sound, SoundSystem.Create());
        Assert.False(SoundSystem.IsDestroy);
        // Destroys at once rather than at the end of a frame, so the flag can be read on the next
        // line.
        Sightline.Engine.Object.DestroyImmediate(sound.GameObject);
        Assert.True(SoundSystem.IsDestroy);
    }
}
