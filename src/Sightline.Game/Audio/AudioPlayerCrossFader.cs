using System.Collections;
using Sightline.Engine;
using Sightline.Engine.Audio;

namespace Sightline.Game.Audio;

/// <summary>
/// Two music players: a new track starts silent on the idle one and fades in while the playing one fades out.
/// Fades run on game time, so they hold while the game is paused.
/// </summary>
public sealed class AudioPlayerCrossFader : Behaviour
{
    public AudioSource?[] sources = new AudioSource?[2];

    [NotSerialized] public Coroutine? fadeoutRoutine;
    [NotSerialized] public Coroutine? fadeinRoutine;
    [NotSerialized] public int curSourceId = 1;

    public AudioSource Current => Source(curSourceId);

    /// <summary>Plays the clip on the other player, fading it in to <paramref name="volume"/> and the current one out; returns the player now playing it.</summary>
    public AudioSource CrossFade(AudioClip clip, float volume, float fadingTime)
    {
        var cur = Source(curSourceId);
        var next = Source(1 - curSourceId);
        next.Clip = clip;
        next.Volume = 0f;
        next.Play();
        EndFadeoutRoutine();
        EndFadeinRoutine();
        if (cur.IsPlaying)
            FadeOut(cur, fadingTime);
        fadeinRoutine = StartCoroutine(FadeSource(next, next.Volume, volume, fadingTime, () => fadeinRoutine = null));
        curSourceId = 1 - curSourceId;
        return next;
    }

    public void Stop(float fadingTime)
    {
        EndFadeoutRoutine();
        EndFadeinRoutine();
        var cur = Source(curSourceId);
        if (cur.IsPlaying)
            FadeOut(cur, fadingTime);
        curSourceId = 1 - curSourceId;
    }

    public void EndFadeoutRoutine()
    {
        StopCoroutine(fadeoutRoutine);
        fadeoutRoutine = null;
    }

    public void EndFadeinRoutine()
    {
        StopCoroutine(fadeinRoutine);
        fadeinRoutine = null;
    }

    public IEnumerator FadeSource(AudioSource source, float startVolume, float endVolume, float duration, Action? endCallback)
    {
        var start = Time.TimeSinceStart;
        while (true)
        {
            var elapsed = Time.TimeSinceStart - start;
            if (elapsed >= duration)
            {
                source.Volume = endVolume;
                endCallback?.Invoke();
                yield break;
            }
            source.Volume = Math.Clamp(Mathf.Lerp(startVolume, endVolume, elapsed / duration), 0f, 1f);
            yield return null;
        }
    }

    private void FadeOut(AudioSource source, float fadingTime) =>
        fadeoutRoutine = StartCoroutine(FadeSource(source, source.Volume, 0f, fadingTime, () =>
        {
            EndFadeoutRoutine();
            source.Stop();
        }));

    private AudioSource Source(int id) =>
        sources.Length == 2 && sources[id] is { } s ? s : throw new InvalidOperationException($"The music cross-fader '{Name}' needs two audio sources.");
}
