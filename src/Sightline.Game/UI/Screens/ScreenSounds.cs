using Sightline.Game.Play;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// What the screens ask of the sound system: effects by id, one looping effect at a time, and the music and
/// effect switches. The default plays through the level's sound hook and keeps the switches itself; the sound
/// system puts itself in <see cref="Current"/> when it starts.
/// </summary>
public class ScreenSounds
{
    public const string SFX_SELECT = "SFX_SELECT";
    public const string SFX_SPIN = "SFX_SPIN";
    public const string SFX_COIN_DROP = "SFX_COIN_DROP";
    public const string SFX_COIN_COLLECT = "SFX_COIN_COLLECT";
    public const string SFX_SONIC_BRAND = "SFX_SONIC_BRAND";

    public static ScreenSounds Current { get; set; } = new();

    private bool _music = true;
    private bool _ambience = true;
    private bool _effects = true;

    /// <summary>Plays an effect once.</summary>
    public virtual void Play(string soundId) => GameHooks.PlaySound?.Invoke(soundId);

    /// <summary>Starts a looping effect; the answer is the handle <see cref="StopLoop"/> takes.</summary>
    public virtual object? PlayLoop(string soundId)
    {
        GameHooks.PlaySound?.Invoke(soundId);
        return soundId;
    }

    public virtual void StopLoop(object? handle) { }

    public virtual bool IsMusicEnable => _music;

    public virtual bool IsAmbEnable => _ambience;

    public virtual bool IsSFXEnable => _effects;

    public virtual void OnEnableMusic(bool enable) => _music = enable;

    public virtual void OnEnableAmb(bool enable) => _ambience = enable;

    public virtual void OnEnableSFX(bool enable) => _effects = enable;

    public static void Select() => Current.Play(SFX_SELECT);
}
