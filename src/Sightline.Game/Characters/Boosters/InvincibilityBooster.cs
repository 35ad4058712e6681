using Sightline.Game.Contexts;

namespace Sightline.Game.Characters.Boosters;

/// <summary>No damage for a while, with the invincibility look.</summary>
public sealed class InvincibilityBooster : Booster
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
            character.SetInvincible(duration, true);
    }
}
