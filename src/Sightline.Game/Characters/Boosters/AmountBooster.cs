/*
 * Reads a whole-number "value" from the booster's data on each Init, 0 when absent, for subclasses
 * to give.
 */
using Sightline.Game.Contexts;

namespace Sightline.Game.Characters.Boosters;

/// <summary>A booster that gives its "value".</summary>
public abstract class AmountBooster : GivingBooster
{
    public int value;

    public override void Init(string path, Context context)
    {
        base.Init(path, context);
        value = context.GetValueOrElse("value", 0);
    }
}
