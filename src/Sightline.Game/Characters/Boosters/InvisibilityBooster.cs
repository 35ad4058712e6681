using Sightline.Game.Contexts;

namespace Sightline.Game.Characters.Boosters;

/// <summary>Unseen by enemies for a while (and no alerts raised).</summary>
public sealed class InvisibilityBooster : Booster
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
            character.SetInvisible(duration);
    }
}
