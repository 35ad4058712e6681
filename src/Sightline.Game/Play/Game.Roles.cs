namespace Sightline.Game;

/// <summary>The level's characters: the player, the enemies and the lock on a tapped enemy.</summary>
public partial class Game
{
    // Filled in once the player and enemy roles exist.
    public void ClearLockEnemy()
    {
    }
}
