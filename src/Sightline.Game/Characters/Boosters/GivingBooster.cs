namespace Sightline.Game.Characters.Boosters;

/// <summary>A booster that gives something to a character that may receive it (a living one).</summary>
public abstract class GivingBooster : Booster
{
    public override void Apply(Character character)
    {
        base.Apply(character);
        if (CanReceive(character))
            Give(character);
    }

    protected abstract void Give(Character character);
}
