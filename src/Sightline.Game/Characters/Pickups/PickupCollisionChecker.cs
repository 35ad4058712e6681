using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.Characters.Roles;

namespace Sightline.Game.Characters.Pickups;

/// <summary>Sits on a pickup's trigger volume and hands the player's body entering it to the pickup.</summary>
public sealed class PickupCollisionChecker : Behaviour
{
    [NotSerialized] public Pickup? pickup;

    protected override void Awake()
    {
        base.Awake();
        pickup = GetComponentInParent<Pickup>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (pickup == null || other == null)
            return;
        // Enemies walk over pickups without taking them.
        var player = other.GetComponentInParent<Player>();
        if (player != null)
            pickup.OnCollected(player);
    }
}
