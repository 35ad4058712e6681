using Raylib_cs;
using Sightline.Engine;
using Sightline.Engine.Audio;

namespace Sightline.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources on the sound device. Call <see cref="Start"/> once, <see cref="Update"/> after
/// every frame step, and dispose at exit. Each source gets a voice: short clips play from memory, long ones
/// (music) stream. Volume is the source's volume times its mixer group's level times a simple distance fall-off
/// from the current listener. Without a sound device the output stays silent after one log line.
/// </summary>
public sealed class RaylibAudioOutput : IDisposable
{
    private const string Tag = "[Audio]";

    // Clips longer than this stream from their file instead of being decoded into memory.
    private const float StreamAfterSeconds = 10f;

    private readonly Dictionary<AudioSource, IAudioVoice?> _voices = new();
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<AudioSource, AudioClip?> _voiceClips = new();
    private readonly List<AudioSource> _gone = new();

    private readonly TextWriter? _trace;

    /// <param name="trace">
    /// Gets a line for every sound that starts on the device ("--sound-trace FILE"): the wall clock in Unix
    /// milliseconds, the clip's name, its length in seconds and the volume it starts at.
    /// </param>
    public RaylibAudioOutput(TextWriter? trace = null) => _trace = trace;

    /// <summary>True once the sound device opened; false before Start, after Dispose and without a device.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Opens the sound device; without one, logs a line and stays silent.</summary>
    public void Start()
    {
        if (IsOpen)
            return;
        if (!SoundDeviceProbe.WorthOpening())
        {
            const string line = "No sound card or sound server found; the game runs silent.";
            Debug.LogWarning($"{Tag} {line}");
            Console.Error.WriteLine($"Sightline: {line}");
            return;
        }
        try
        {
            Raylib.InitAudioDevice();
            IsOpen = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            IsOpen = false;
        }
        if (!IsOpen)
            Debug.LogWarning($"{Tag} No sound device could be opened; the game runs silent.");
    }

    /// <summary>Brings every voice in line with its source, after the frame's step.</summary>
    public void Update()
    {
        if (!IsOpen)
            return;
        var listener = AudioListener.Current;
        var paused = AudioListener.Pause;
        var sources = AudioSystem.Sources;
        for (var i = 0; i < sources.Count; i++)
            Sync(sources[i], listener, paused);
        DropGoneSources(sources);
    }

    private void Sync(AudioSource source, AudioListener? listener, bool paused)
    {
        var voice = VoiceFor(source);
        if (voice == null)
            return;
        if (source.State == AudioPlayState.Stopped)
        {
            if (voice.PlayCount >= 0)
            {
                voice.Stop();
                voice.PlayCount = -1;
            }
            return;
        }
        var started = voice.PlayCount != source.PlayCount;
        if (started)
        {
            voice.PlayCount = source.PlayCount;
            voice.Play();
            voice.IsPaused = false;
        }
        var holdIt = paused || source.State == AudioPlayState.Paused;
        if (holdIt != voice.IsPaused)
        {
            if (holdIt)
                voice.Pause();
            else
                voice.Resume();
            voice.IsPaused = holdIt;
        }
        var sounding = source.IsPlaying && !paused;
        var volume = source.EffectiveVolume(listener);
        voice.Update(volume, source.Pitch, source.Pan(listener), source.Loop, sounding);
        if (started && _trace != null)
            Trace(source.Clip!, volume);
    }

    private void Trace(AudioClip clip, float volume)
    {
        var at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        _trace!.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{at} {clip.Name} {clip.Length:0.000} {volume:0.000}"));
        _trace.Flush();
    }

    private IAudioVoice? VoiceFor(AudioSource source)
    {
        var clip = source.Clip;
        if (_voices.TryGetValue(source, out var voice) && _voiceClips[source] == clip)
            return voice;
        voice?.Dispose();
        voice = clip == null ? null : Open(clip);
        if (voice != null)
            voice.PlayCount = -1;
        _voices[source] = voice;
        _voiceClips[source] = clip;
        return voice;
    }

    private IAudioVoice? Open(AudioClip clip)
    {
        if (clip.EncodedData == null)
            return null; // made in code: it has a length but no sound
        if (clip.Length > StreamAfterSeconds)
        {
            var music = MusicVoice.Open(clip.EncodedData, clip.FileType);
            if (music == null)
                Debug.LogWarning($"{Tag} Could not stream '{clip.Name}'.");
            return music;
        }
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var wave = Raylib.LoadWaveFromMemory(clip.FileType, clip.EncodedData);
            if (!Raylib.IsWaveValid(wave))
            {
                Debug.LogWarning($"{Tag} Could not decode '{clip.Name}'.");
                return null;
            }
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            _sounds[clip] = sound;
        }
        return new SoundVoice(sound);
    }

    private void DropGoneSources(IReadOnlyList<AudioSource> live)
    {
        // PERF: a source leaves the live list when disabled or destroyed; its voice is closed the same frame.
        if (_voices.Count <= live.Count)
        {
            var allLive = true;
            foreach (var s in _voices.Keys)
            {
                if (!s.IsActiveAndEnabled)
                {
                    allLive = false;
                    break;
                }
            }
            if (allLive)
                return;
        }
        foreach (var s in _voices.Keys)
        {
            if (!s.IsActiveAndEnabled)
                _gone.Add(s);
        }
        foreach (var s in _gone)
        {
            _voices[s]?.Dispose();
            _voices.Remove(s);
            _voiceClips.Remove(s);
        }
        _gone.Clear();
    }

    public void Dispose()
    {
        _trace?.Dispose();
        if (!IsOpen)
            return;
        foreach (var v in _voices.Values)
            v?.Dispose();
        _voices.Clear();
        _voiceClips.Clear();
        foreach (var s in _sounds.Values)
            Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        IsOpen = false;
    }
}
