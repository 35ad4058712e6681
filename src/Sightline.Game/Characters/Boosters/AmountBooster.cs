using Sightline.Game.Contexts;

namespace Sightline.Game.Characters.Boosters;

/// <summary>A booster that gives its "value" to a character that may receive it.</summary>
public abstract class AmountBooster : Booster
{
    public int value;

    public override void Init(string path, Context context)
    {
        base.Init(path, context);
        value = context.GetValueOrElse("value", 0);
    }

    public override void Apply(Character character)
    {
        base.Apply(character);
        if (CanReceive(character))
            Give(character);
    }

    protected abstract void Give(Character character);
}
