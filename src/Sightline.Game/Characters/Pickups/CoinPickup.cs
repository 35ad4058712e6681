using Sightline.Game.Characters.Roles;

namespace Sightline.Game.Characters.Pickups;

/// <summary>A stack of coins lying in the level: counted into the level's coins when taken, with no booster.</summary>
public sealed class CoinPickup : Pickup
{
    public int value = 5;

    protected override void OnGive(Player player)
    {
        base.OnGive(player);
        if (value > 0)
            (player.GetGame() ?? Game.Instance)?.AddPlayerCoin(value);
    }
}
