using Sightline.Game.Contexts;

namespace Sightline.Game.Characters.Boosters;

/// <summary>A booster that puts a character in a state for its "duration" in seconds.</summary>
public abstract class TimedBooster : GivingBooster
{
    public float duration;

    public override void Init(string path, Context context)
    {
        base.Init(path, context);
        duration = context.GetValueOrElse("duration", 0f);
    }
}
