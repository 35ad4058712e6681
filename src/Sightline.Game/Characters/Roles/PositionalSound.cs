using System.Numerics;
using Sightline.Game.Play;

namespace Sightline.Game.Characters.Roles;

/// <summary>
/// One-shot sounds placed in the level (a pickup taken, a body bursting into coins). The sound system sets
/// <see cref="PlayAt"/> when it starts; until then the sound goes through the game's plain sound hook.
/// </summary>
public static class PositionalSound
{
    public static Action<string, Vector3>? PlayAt { get; set; }

    public static void Play(string soundId, Vector3 position)
    {
        if (PlayAt != null)
            PlayAt(soundId, position);
        else
            GameHooks.PlaySound?.Invoke(soundId);
    }
}
