using Sightline.Game.Contexts;

namespace Sightline.Game.Characters.Boosters;

/// <summary>A booster that puts a character that may receive it in a state for its "duration" in seconds.</summary>
public abstract class TimedBooster : Booster
{
    public float duration;

    public override void Init(string path, Context context)
    {
        base.Init(path, context);
        duration = context.GetValueOrElse("duration", 0f);
    }

    public override void Apply(Character character)
    {
        base.Apply(character);
        if (CanReceive(character))
            Give(character);
    }

    protected abstract void Give(Character character);
}
