namespace Sightline.Game.Characters.Boosters;

/// <summary>Unseen by enemies for a while (and no alerts raised).</summary>
public sealed class InvisibilityBooster : TimedBooster
{
    protected override void Give(Character character) => character.SetInvisible(duration);
}
