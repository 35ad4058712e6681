namespace Sightline.Engine.Audio;

/// <summary>
/// A sound as loaded from a resource path ("Sounds/shoot", "Music/normal"): its decoded length and format, and
/// the file's bytes for whatever plays it. Headless runs only use the length.
/// </summary>
public sealed class AudioClip : Object
{
    public AudioClip(string name, int frequency, int channels, int samples, byte[]? encoded = null, string fileType = ".wav")
    {
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip's sample rate is > 0.");
        if (channels <= 0)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has at least one channel.");
        if (samples < 0)
            throw new ArgumentOutOfRangeException(nameof(samples), samples, "A clip's sample count is >= 0.");
        Name = name;
        Frequency = frequency;
        Channels = channels;
        Samples = samples;
        EncodedData = encoded;
        FileType = fileType;
    }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one per channel group).</summary>
    public int Samples { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The file as shipped ("RIFF...."), or null for a clip made in code.</summary>
    public byte[]? EncodedData { get; }

    /// <summary>The file's extension with its dot, as the sound output asks for it.</summary>
    public string FileType { get; }

    /// <summary>A silent clip of a given length, for code and tests that need one without a file.</summary>
    public static AudioClip Create(string name, float seconds, int frequency = 44100, int channels = 1)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip's length is a finite number >= 0.");
        return new AudioClip(name, frequency, channels, (int)MathF.Round(seconds * frequency));
    }
}
