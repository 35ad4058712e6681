namespace Sightline.Game.Characters.Boosters;

/// <summary>Adds to the shield, without an upper limit.</summary>
public sealed class ShieldBooster : AmountBooster
{
    protected override void Give(Character character) => character.AddShield(value);
}
