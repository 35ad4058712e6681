using Sightline.Engine.Audio;
using Sightline.Game.Audio;
using Sightline.Game.Play;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// What the screens ask of sound: effects by id, a looping effect they stop later, and the music and effect
/// switches. It goes to the running <see cref="SoundSystem"/>; without one (tests, tools) effects go to the
/// level's sound hook and the switches are kept here. Tests may put their own in <see cref="Current"/>.
/// </summary>
public class ScreenSounds
{
    public const string SFX_SELECT = nameof(SoundIDs.SFX_SELECT);
    public const string SFX_SPIN = nameof(SoundIDs.SFX_SPIN);
    public const string SFX_COIN_DROP = nameof(SoundIDs.SFX_COIN_DROP);
    public const string SFX_COIN_COLLECT = nameof(SoundIDs.SFX_COIN_COLLECT);
    public const string SFX_SONIC_BRAND = nameof(SoundIDs.SFX_SONIC_BRAND);

    public static ScreenSounds Current { get; set; } = new();

    private bool _music = true;
    private bool _ambience = true;
    private bool _effects = true;

    private static SoundSystem? System => SoundSystem.Instance;

    /// <summary>Plays an effect once.</summary>
    public virtual void Play(string soundId)
    {
        if (System != null && Enum.TryParse<SoundIDs>(soundId, out var id))
            System.PlaySFX(id);
        else
            GameHooks.PlaySound?.Invoke(soundId);
    }

    /// <summary>Starts a looping effect; the answer is the handle <see cref="StopLoop"/> takes.</summary>
    public virtual object? PlayLoop(string soundId)
    {
        if (System != null && Enum.TryParse<SoundIDs>(soundId, out var id))
            return System.PlaySFXLoop(id);
        GameHooks.PlaySound?.Invoke(soundId);
        return null;
    }

    public virtual void StopLoop(object? handle)
    {
        if (handle is AudioSource source && Sightline.Engine.Object.Alive(source))
        {
            source.Loop = false;
            source.Stop();
        }
    }

    public virtual bool IsMusicEnable => System?.IsMusicEnable ?? _music;

    public virtual bool IsAmbEnable => System?.IsAmbEnable ?? _ambience;

    public virtual bool IsSFXEnable => System?.IsSFXEnable ?? _effects;

    public virtual void OnEnableMusic(bool enable)
    {
        _music = enable;
        System?.OnEnableMusic(enable);
    }

    public virtual void OnEnableAmb(bool enable)
    {
        _ambience = enable;
        System?.OnEnableAmb(enable);
    }

    public virtual void OnEnableSFX(bool enable)
    {
        _effects = enable;
        System?.OnEnableSFX(enable);
    }

    public static void Select() => Current.Play(SFX_SELECT);
}
