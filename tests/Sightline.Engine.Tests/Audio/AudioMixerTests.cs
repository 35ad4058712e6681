/*
 * Checks how mixer groups turn decibel parameters into a linear gain, and how an AudioSource picks
 * up its group's gain. The mixer is a JSON asset in which each group names a volume parameter and
 * perhaps a parent; a group's level is its own decibels plus those of its parents. Tests change
 * parameters through SetFloat and read the groups again, so levels must follow without a reload.
 */
using Sightline.Engine.Audio;
using Sightline.Engine.Tests.Runtime;

namespace Sightline.Engine.Tests.Audio;

public sealed class AudioMixerTests : WorldTest
{
    /// <summary>
    /// MusicVolume starts at 0 dB, so the gain is 1 before any change, and SFXVolume at -6 dB gives
    /// the source test a level that is not neutral.
    /// </summary>
    private const string Mixer = """
        { "$type": "AudioMixer",
          "parameters": { "MasterVolume": 0, "MusicVolume": 0, "SFXVolume": -6 },
          "groups": [ { "name": "Master", "volumeParameter": "MasterVolume" },
                      { "name": "Music", "parent": "Master", "volumeParameter": "MusicVolume" },
                      { "name": "SFX", "parent": "Master", "volumeParameter": "SFXVolume" } ] }
        """;

    /// <summary>
    /// Gain is 10^(dB / 20), so -20 dB gives 0.1. At -80 dB the formula would give 0.0001, yet
    /// exact silence is expected there and below.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void DecibelsBecomeAmplitude(float db, float gain) => Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 5);

    [Fact]
    public void AGroupsLevelFollowsItsParameterAndItsParents()
    {
        WriteAsset("Audio/Mixer", Mixer);
        var mixer = Resources.Load<AudioMixer>("Audio/Mixer")!;
        var music = mixer.FindGroup("Music")!;

        Assert.Equal(1f, music.Gain, 5);
        Assert.True(mixer.SetFloat("MusicVolume", -20f));
        Assert.Equal(0.1f, music.Gain, 5);
        Assert.True(mixer.SetFloat("MasterVolume", -20f));
        // Decibels add up along the parents: -20 for Music and -20 for Master make -40, which is a
        // gain of 0.01.
        Assert.Equal(-40f, music.Decibels);
        Assert.Equal(0.01f, music.Gain, 5);
        // Master at its floor silences a child that has its own level: -80 - 6 lies below the
        // point where gain becomes 0.
        Assert.True(mixer.SetFloat("MasterVolume", -80f));
        Assert.Equal(0f, mixer.FindGroup("SFX")!.Gain);

        // A value out of range is clamped and still counts as set; only an unknown name returns
        // false.
        Assert.True(mixer.SetFloat("MusicVolume", 500f));
        Assert.True(mixer.GetFloat("MusicVolume", out var clamped));
        Assert.Equal(AudioMixer.MaxDecibels, clamped);
        // Clearing drops the value set at run time, so the parameter goes back to the 0 from the
        // asset.
        Assert.True(mixer.ClearFloat("MusicVolume"));
        Assert.True(mixer.GetFloat("MusicVolume", out var back));
        Assert.Equal(0f, back);
        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.GetFloat("Nope", out _));
    }

    [Fact]
    public void ASourceTakesItsGroupFromATemplateAndIsScaledByIt()
    {
        // The prefab refers to its group as mixer path plus group name, "Audio/Mixer/SFX", so the
        // mixer must exist before the prefab is loaded.
        WriteAsset("Audio/Mixer", Mixer);
        WriteAsset("Prefabs/Sfx", """
            { "name": "Sfx", "components": [ { "type": "AudioSource",
              "fields": { "volume": 0.5, "loop": true, "playOnAwake": false, "outputAudioMixerGroup": "Audio/Mixer/SFX" } } ] }
            """);

        var source = Engine.Object.Instantiate(Resources.Load<AudioSource>("Prefabs/Sfx")!);

        Assert.Equal("SFX", source.OutputAudioMixerGroup!.Name);
        Assert.True(source.Loop);
        Assert.False(source.IsPlaying);
        // No listener is passed, so only volume and group count: 0.5 x 0.501 is about 0.25.
        Assert.Equal(0.5f * AudioMixer.DecibelsToGain(-6f), source.EffectiveVolume(null), 5);
    }

    [Theory]
    [InlineData("""{ "$type": "AudioMixer", "groups": [ { "name": "A", "volumeParameter": "Missing" } ] }""")]
    [InlineData("""{ "$type": "AudioMixer", "groups": [ { "name": "A", "parent": "B" } ] }""")]
    [InlineData("""{ "$type": "AudioMixer", "groups": [ { "name": "A", "parent": "B" }, { "name": "B", "parent": "A" } ] }""")]
    [InlineData("""{ "$type": "AudioMixer", "groups": [ { "name": "A" }, { "name": "A" } ] }""")]
    [InlineData("""{ "$type": "AudioMixer", "groups": [ { "parent": "A" } ] }""")]
    public void ABrokenMixerIsAClearError(string json)
    {
        // The cases in order: an undefined volume parameter, an undefined parent, two groups that
        // are each other's parent, a duplicate name, and a group without a name. The loop matters
        // because adding up parent levels would not end.
        WriteAsset("Audio/Bad", json);

        Assert.Throws<TemplateException>(() => Resources.Load<AudioMixer>("Audio/Bad"));
    }
}
