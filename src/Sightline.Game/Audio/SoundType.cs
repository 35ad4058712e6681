namespace Sightline.Game.Audio;

/// <summary>The sound channels, each with its own switch and volume.</summary>
public enum SoundType
{
    MUSIC = 0,
    SFX = 1,
    AMBIENCE = 2,
}
