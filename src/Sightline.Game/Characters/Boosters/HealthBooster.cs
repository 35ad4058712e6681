using Sightline.Game.Contexts;

namespace Sightline.Game.Characters.Boosters;

/// <summary>Restores health up to the maximum.</summary>
public sealed class HealthBooster : Booster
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
            character.AddHealth(value);
    }
}
