namespace Sightline.Engine.Audio;

/// <summary>
/// A bus of an <see cref="AudioMixer"/>. Its level is its own volume parameter (decibels) added to those of the
/// groups it feeds; sources routed to it are scaled by that level. Reachable as the asset "mixerPath/GroupName".
/// </summary>
public sealed class AudioMixerGroup : Object
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        VolumeParameter = volumeParameter;
    }

    public AudioMixer Mixer { get; }

    public AudioMixerGroup? Parent { get; internal set; }

    /// <summary>The exposed parameter that sets this group's volume, or "" for a fixed 0 dB.</summary>
    public string VolumeParameter { get; }

    /// <summary>This group's level down to the master, in decibels (silence at <see cref="AudioMixer.MinDecibels"/>).</summary>
    public float Decibels
    {
        get
        {
            var sum = 0f;
            for (var g = this; g != null; g = g.Parent)
            {
                if (g.VolumeParameter.Length > 0 && Mixer.GetFloat(g.VolumeParameter, out var db))
                    sum += db;
            }
            return MathF.Max(sum, AudioMixer.MinDecibels);
        }
    }

    /// <summary>The level as a factor on amplitude: 0 dB is 1, -20 dB is 0.1, -80 dB and below are silence.</summary>
    public float Gain => AudioMixer.DecibelsToGain(Decibels);
}
