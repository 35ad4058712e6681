namespace Sightline.Game.Characters;

/// <summary>
/// The five values boosters act on, as a set: a character keeps one copy as it is now and one un-boosted copy
/// that every recomputation of boosts starts again from.
/// </summary>
public struct CharacterParams
{
    public float damageScale;
    public float fireRateScale;
    public float shootRangeScale;
    public float maxSpeed;
    public int maxHealth;
}
