namespace Sightline.Engine.Audio;

/// <summary>One group as written in a mixer asset: its name, the group it feeds and the parameter of its volume.</summary>
public sealed class AudioMixerGroupSettings
{
    public string name = "";
    public string parent = "";
    public string volumeParameter = "";
}
