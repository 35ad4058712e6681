namespace Sightline.Game.Characters.Boosters;

/// <summary>No damage for a while, with the invincibility look.</summary>
public sealed class InvincibilityBooster : TimedBooster
{
    protected override void Give(Character character) => character.SetInvincible(duration, true);
}
