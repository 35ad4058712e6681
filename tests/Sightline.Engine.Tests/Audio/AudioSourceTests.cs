/*
 * Follows an AudioSource's play state, play head and computed volume without needing a sound
 * device. Play starts the head, Step moves it by real time multiplied by pitch, and the tests
 * compare state and Time after a known number of 0.1 s frames. Volume and pan are worked out on
 * request from the source, its distance settings and the listener passed in. AudioSystem.Sources
 * and AudioListener hold static state, which Runtime.Reset has to clear.
 */
using System.Numerics;
using Sightline.Engine.Audio;
using Sightline.Engine.Tests.Runtime;

namespace Sightline.Engine.Tests.Audio;

public sealed class AudioSourceTests : WorldTest
{
    /// <summary>
    /// Makes a source on its own object with a clip that has a length but no file behind it. It
    /// does not start playing; tests call Play themselves.
    /// </summary>
    private static AudioSource Source(float seconds, bool loop = false)
    {
        var source = new GameObject("player").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("beep", seconds);
        source.Loop = loop;
        return source;
    }

    [Theory]
    [InlineData(1f, 9, true)]
    [InlineData(1f, 10, false)]
    [InlineData(2f, 5, false)] // twice as fast
    public void AOneShotStopsWhenItsLengthHasPassed(float pitch, int frames, bool playing)
    {
        var source = Source(1f);
        source.Pitch = pitch;
        source.Play();

        // The head moves by frame time x pitch: nine frames reach 0.9 s of the 1 s clip, ten reach
        // its end, and at pitch 2 five frames are enough.
        Step(frames, 0.1f);

        Assert.Equal(playing, source.IsPlaying);
    }

    [Fact]
    public void ALoopGoesRoundAndRealTimeCountsWhileGameTimeStands()
    {
        var source = Source(0.5f, loop: true);
        source.Play();
        Time.TimeScale = 0f; // the game is paused; sound is not

        Step(7, 0.1f);

        Assert.True(source.IsPlaying);
        // Seven frames make 0.7 s; one pass of 0.5 s is taken off, which leaves 0.2 s.
        Assert.Equal(0.2f, source.Time, 3);
    }

    [Fact]
    public void PauseHoldsThePlayHeadAndStopOrDisableRewinds()
    {
        var source = Source(1f);
        source.Play();
        Step(3, 0.1f);
        source.Pause();
        // Two more seconds go by while paused, longer than the clip itself, and the head must
        // still stand at 0.3 s. After UnPause it goes on from there, 0.3 + 0.2 = 0.5.
        Step(20, 0.1f);

        Assert.False(source.IsPlaying);
        Assert.Equal(AudioPlayState.Paused, source.State);
        Assert.Equal(0.3f, source.Time, 3);
        source.UnPause();
        Step(2, 0.1f);
        Assert.Equal(0.5f, source.Time, 3);

        // Disabling stops the source instead of pausing it, so the position is lost.
        source.Enabled = false;
        Assert.Equal(AudioPlayState.Stopped, source.State);
        Assert.Equal(0f, source.Time);
        source.Play(); // a disabled source plays nothing
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayRestartsAndCountsAndNeedsAClip()
    {
        var source = Source(1f);
        source.Play();
        Step(4, 0.1f);
        source.Play();

        Assert.Equal(0f, source.Time);
        // PlayCount counts starts, so a restart in mid-clip adds one as well.
        Assert.Equal(2, source.PlayCount);

        var empty = new GameObject("empty").AddComponent<AudioSource>();
        empty.Play();
        Assert.False(empty.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsAnInstantiatedSource()
    {
        var source = Source(1f);
        // The component was added before this flag was set, so the object is switched off and on
        // again to make the flag take effect.
        source.PlayOnAwake = true;
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);

        source.GameObject.SetActive(true);

        Assert.True(source.IsPlaying);
        Assert.Contains(source, AudioSystem.Sources);
        // A destroyed source must leave the static list at once, not at the next step.
        Engine.Object.DestroyImmediate(source.GameObject);
        Assert.DoesNotContain(source, AudioSystem.Sources);
    }

    [Fact]
    public void APositionalSoundFadesWithDistanceAndPansToItsSide()
    {
        var ear = new GameObject("ear").AddComponent<AudioListener>();
        var source = Source(1f);
        // Positional volume is scaled by MinDistance / distance, with the distance held between
        // MinDistance and MaxDistance. At 100 units it counts as 20, giving 0.8 x 2 / 20 = 0.08.
        source.MinDistance = 2f;
        source.MaxDistance = 20f;
        source.Volume = 0.8f;

        source.Transform.Position = new Vector3(8f, 0f, 0f);
        Assert.Equal(0.8f, source.EffectiveVolume(ear), 4); // flat: distance does not count
        Assert.Equal(0f, source.Pan(ear));

        source.SpatialBlend = 1f;
        Assert.Equal(0.2f, source.EffectiveVolume(ear), 4);  // 0.8 x 2 / 8
        Assert.Equal(1f, source.Pan(ear), 4);                // to the right (+x)
        source.Transform.Position = new Vector3(0f, 0f, 1f);
        Assert.Equal(0.8f, source.EffectiveVolume(ear), 4);  // within the near distance
        source.Transform.Position = new Vector3(-100f, 0f, 0f);
        Assert.Equal(0.08f, source.EffectiveVolume(ear), 4); // no quieter past the far distance
        // SpatialBlend mixes the two volumes evenly here: (0.8 + 0.08) / 2 = 0.44.
        source.SpatialBlend = 0.5f;
        Assert.Equal(0.44f, source.EffectiveVolume(ear), 4); // half way between flat and positional
        Assert.Same(ear, AudioListener.Current);
    }

    [Fact]
    public void AResetWorldForgetsItsSourcesAndListener()
    {
        new GameObject("ear").AddComponent<AudioListener>();
        Source(1f).Play();
        // Pause is static too, so if a reset left it set, it would hold sound back in the next
        // world.
        AudioListener.Pause = true;

        Engine.Runtime.Reset();

        Assert.Empty(AudioSystem.Sources);
        Assert.Null(AudioListener.Current);
        Assert.False(AudioListener.Pause);
    }
}
