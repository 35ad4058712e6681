using Sightline.Game.Contexts;

namespace Sightline.Game.Characters.Boosters;

/// <summary>Adds to the shield, without an upper limit.</summary>
public sealed class ShieldBooster : Booster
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
            character.AddShield(value);
    }
}
