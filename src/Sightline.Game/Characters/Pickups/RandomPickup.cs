using Random = Sightline.Engine.Random;

namespace Sightline.Game.Characters.Pickups;

/// <summary>Gives one of its boosters, drawn when it is taken.</summary>
public sealed class RandomPickup : Pickup
{
    public List<string> boosterNames = new();

    public override string GetBoosterName() => boosterNames.Count == 0 ? "" : boosterNames[Random.Range(0, boosterNames.Count)];
}
