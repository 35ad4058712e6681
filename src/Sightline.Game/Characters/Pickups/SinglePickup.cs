namespace Sightline.Game.Characters.Pickups;

/// <summary>Always gives the same booster.</summary>
public sealed class SinglePickup : Pickup
{
    public string boosterName = "";

    public override string GetBoosterName() => boosterName;
}
