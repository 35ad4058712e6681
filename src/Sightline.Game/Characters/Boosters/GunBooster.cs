using System.Numerics;
using Sightline.Game.Contexts;

namespace Sightline.Game.Characters.Boosters;

/// <summary>Offers a different gun; the switch screen is its caption, so it shows none of its own.</summary>
public sealed class GunBooster : Booster
{
    public string gunType = "";

    public override void Init(string path, Context context)
    {
        base.Init(path, context);
        gunType = context.GetValueOrElse("gunType", "");
    }

    public override void Apply(Character character)
    {
        base.Apply(character);
        if (CanReceive(character))
            (character.GetGame() ?? Game.Instance)?.ShowWeaponSwitch(gunType);
    }

    public override void ShowCollectedDisplay(Vector3 worldPos)
    {
    }
}
