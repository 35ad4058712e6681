namespace Sightline.Game.Characters.Boosters;

/// <summary>Experience on pickup for the hero: kept at once; the level it may bring applies from the next level start.</summary>
public sealed class XpBooster : AmountBooster
{
    protected override void Give(Character character)
    {
        if (character is Roles.Player)
            (character.game ?? Game.Instance)?.AddPlayerExp(value);
    }
}
