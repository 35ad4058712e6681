using System.Text.Json;
using Sightline.Game.Foundation;

namespace Sightline.Game.Audio;

/// <summary>The player's sound choices, kept as JSON in the key-value store. Volumes are 0 to 1.</summary>
public sealed class AudioSetting
{
    public float sfxVolume = 1f;
    public float musicVolume = 1f;
    public float ambVolume = 1f;
    public bool musicEnabled = true;
    public bool sfxEnabled = true;
    public bool ambEnabled = true;

    public string ToJson() => JsonRecords.ToJson(this);

    /// <summary>The settings in a stored text; defaults when it is not a settings record. Volumes are held to [0, 1].</summary>
    public static AudioSetting Parse(string? json)
    {
        if (string.IsNullOrEmpty(json))
            return new AudioSetting();
        AudioSetting? read;
        try
        {
            read = JsonRecords.FromJson<AudioSetting>(json);
        }
        catch (JsonException)
        {
            return new AudioSetting();
        }
        if (read == null)
            return new AudioSetting();
        read.sfxVolume = Unit(read.sfxVolume);
        read.musicVolume = Unit(read.musicVolume);
        read.ambVolume = Unit(read.ambVolume);
        return read;
    }

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
