namespace Sightline.Game.Audio;

/// <summary>The game's sounds and music; the value is the index into the sound system's clip table.</summary>
public enum SoundIDs
{
    EMPTY = -1,
    SFX_SONIC_BRAND = 0,
    SFX_SHOOT = 1,
    SFX_IMPACT = 2,
    BGM_NORMAL = 3,
    BGM_ACTION = 4,
    SFX_WIN = 5,
    SFX_LOSE = 6,
    SFX_PICKUP = 7,
    SFX_SELECT = 8,
    SFX_SPIN = 9,
    SFX_BODY_CASH = 10,
    SFX_COIN_COLLECT = 11,
    SFX_COIN_DROP = 12,
    // The calm music of each look of the levels.
    BGM_OFFICES = 13,
    BGM_DOCKS = 14,
    BGM_LABS = 15,
    BGM_HQ = 16,
}
