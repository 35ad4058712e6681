namespace Sightline.Game.Characters.Boosters;

/// <summary>Experience on pickup: shows its sound and caption; the value changes nothing in the level.</summary>
public sealed class XpBooster : AmountBooster
{
    protected override void Give(Character character)
    {
    }
}
