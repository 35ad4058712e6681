using Raylib_cs;

namespace Sightline.Desktop.Audio;

// A short clip held in memory. Each source gets its own alias of the clip's samples, so the same clip can
// sound from several sources at once.
internal sealed class SoundVoice : IAudioVoice
{
    private readonly Sound _sound;

    public SoundVoice(Sound shared)
    {
        _sound = Raylib.LoadSoundAlias(shared);
    }

    public int PlayCount { get; set; }

    public bool IsPaused { get; set; }

    public void Play() => Raylib.PlaySound(_sound);

    public void Stop() => Raylib.StopSound(_sound);

    public void Pause() => Raylib.PauseSound(_sound);

    public void Resume() => Raylib.ResumeSound(_sound);

    public void Update(float volume, float pitch, float pan, bool loop, bool shouldSound)
    {
        Raylib.SetSoundVolume(_sound, volume);
        Raylib.SetSoundPitch(_sound, pitch);
        Raylib.SetSoundPan(_sound, RaylibPan.From(pan));
        // Sounds do not loop by themselves: a looping source that ran out starts over.
        if (loop && shouldSound && !Raylib.IsSoundPlaying(_sound))
            Raylib.PlaySound(_sound);
    }

    public void Dispose()
    {
        Raylib.StopSound(_sound);
        Raylib.UnloadSoundAlias(_sound);
    }
}
