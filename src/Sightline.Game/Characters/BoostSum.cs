namespace Sightline.Game.Characters;

/// <summary>The absolute and relative sums of every active booster of one attribute.</summary>
public struct BoostSum
{
    public float absolute;
    public float relative;
}
