namespace Sightline.Game.Characters.Boosters;

/// <summary>Restores health up to the maximum.</summary>
public sealed class HealthBooster : AmountBooster
{
    protected override void Give(Character character) => character.AddHealth(value);
}
