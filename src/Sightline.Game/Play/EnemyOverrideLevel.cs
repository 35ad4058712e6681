using Sightline.Engine;

namespace Sightline.Game.Play;

/// <summary>On an enemy placement: the enemy's level instead of 1.</summary>
public sealed class EnemyOverrideLevel : Behaviour
{
    public int level = 1;
}
