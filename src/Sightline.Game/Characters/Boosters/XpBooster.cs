using Sightline.Game.Contexts;

namespace Sightline.Game.Characters.Boosters;

/// <summary>Experience on pickup: shows its sound and caption; the value changes nothing in the level.</summary>
public sealed class XpBooster : Booster
{
    public int value;

    public override void Init(string path, Context context)
    {
        base.Init(path, context);
        value = context.GetValueOrElse("value", 0);
    }
}
