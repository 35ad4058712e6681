namespace Sightline.Desktop.Audio;

/// <summary>One playing channel of the sound device, mirroring one engine audio source.</summary>
internal interface IAudioVoice : IDisposable
{
    /// <summary>The source's play count this voice last started for; -1 when stopped.</summary>
    int PlayCount { get; set; }

    bool IsPaused { get; set; }

    void Play();

    void Stop();

    void Pause();

    void Resume();

    /// <summary>Once a frame: the levels, and keeping a loop or a stream going.</summary>
    void Update(float volume, float pitch, float pan, bool loop, bool shouldSound);
}
