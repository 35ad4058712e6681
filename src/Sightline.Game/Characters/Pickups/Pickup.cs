using Sightline.Engine;
using Sightline.Game.Audio;
using Sightline.Game.Characters.Roles;
using Sightline.Game.Foundation;
using Object = Sightline.Engine.Object;

namespace Sightline.Game.Characters.Pickups;

/// <summary>
/// Something lying in the level that the player takes by walking into it: it gives a booster by name
/// (<see cref="Game.GetBooster"/>), plays its sound and caption, and goes away.
/// </summary>
public abstract class Pickup : Behaviour
{
    public const SoundIDs PICKUP_SOUND = SoundIDs.SFX_PICKUP;

    [NotSerialized] public bool hasCollected;

    public virtual string GetBoosterName() => "";

    public void OnCollected(Player player)
    {
        // The player's body may touch the volume with several colliders in one frame: only the first counts.
        if (hasCollected || player == null)
            return;
        hasCollected = true;
        HapticFeedback.Generate(UIFeedbackType.ImpactMedium);
        var position = Transform.Position;
        PositionalSound.Play(PICKUP_SOUND, position);
        OnGive(player);
        var booster = (player.GetGame() ?? Game.Instance)?.GetBooster(GetBoosterName());
        if (booster != null)
        {
            booster.Apply(player);
            booster.ShowCollectedDisplay(position);
        }
        Object.Destroy(GameObject);
    }

    /// <summary>What a pickup gives besides its booster (coins); nothing by default.</summary>
    protected virtual void OnGive(Player player)
    {
    }
}
