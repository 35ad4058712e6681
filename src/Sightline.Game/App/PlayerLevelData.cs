namespace Sightline.Game.App;

/// <summary>One row of the hero's level table ("Data/player_levels").</summary>
public sealed class PlayerLevelData
{
    /// <summary>1-based level number.</summary>
    public int level;
    public int maxHealth;
    public float maxSpeed;
    public float damageScale;
    public float fireRateScale;
    public float shootRangeScale;
    public int takedownHealthRestore;

    /// <summary>Total experience at which this level is reached.</summary>
    public int exp;
}
