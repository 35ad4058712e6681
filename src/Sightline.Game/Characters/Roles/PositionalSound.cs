using System.Numerics;
using Sightline.Game.Audio;
using Sightline.Game.Play;

namespace Sightline.Game.Characters.Roles;

/// <summary>
/// One-shot sounds placed in the level (a shot, a hit, a pickup taken, a body bursting into coins): played by the
/// sound system from that point. <see cref="PlayAt"/> and the game's plain sound hook, when set, take them instead
/// (tests listen there).
/// </summary>
public static class PositionalSound
{
    /// <summary>A bullet or a blow landing on a character (a shield that holds it too).</summary>
    public const SoundIDs HIT = SoundIDs.SFX_IMPACT;

    public static Action<string, Vector3>? PlayAt { get; set; }

    public static void Play(SoundIDs sound, Vector3 position)
    {
        if (PlayAt != null)
            PlayAt(sound.ToString(), position);
        else if (GameHooks.PlaySound != null)
            GameHooks.PlaySound(sound.ToString());
        else if (SoundSystem.Instance is { } sounds)
            sounds.PlaySFX3D(sound, position);
    }
}
