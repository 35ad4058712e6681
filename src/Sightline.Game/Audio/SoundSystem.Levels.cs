/*
 * Turns the channel switches and volumes into mixer levels. Calls are routed by sound type, update
 * the shared setting object when the change is to last, and end in SetLevel, which converts the
 * linear value to decibels. A switched-off channel is held at 0 (-80 dB): a new volume can still
 * be stored, but reaches the mixer only once the channel is switched on. The master level is kept
 * out of the settings and worked out anew by CheckMasterVolume.
 */
using Sightline.Game.Foundation;

namespace Sightline.Game.Audio;

// Channel switches, volumes and ducking, as mixer levels in decibels.
public sealed partial class SoundSystem
{
    public void OnSoundStatusChanged(SoundType type, bool enable)
    {
        switch (type)
        {
            case SoundType.MUSIC: OnEnableMusic(enable); break;
            case SoundType.AMBIENCE: OnEnableAmb(enable); break;
            default: OnEnableSFX(enable); break;
        }
    }

    public void OnEnableMusic(bool enable)
    {
        // The stored volume is left alone, so switching back on restores it. Start also passes the
        // loaded switch through here, which changes nothing in the settings and so writes nothing
        // to the store.
        setting.musicEnabled = enable;
        SetLevel(MUSIC_VOLUME, enable ? setting.musicVolume : 0f);
        SaveSettingIfChanged();
    }

    public void OnEnableSFX(bool enable)
    {
        setting.sfxEnabled = enable;
        SetLevel(SFX_VOLUME, enable ? setting.sfxVolume : 0f);
        SaveSettingIfChanged();
    }

    public void OnEnableAmb(bool enable)
    {
        setting.ambEnabled = enable;
        SetLevel(AMB_VOLUME, enable ? setting.ambVolume : 0f);
        SaveSettingIfChanged();
    }

    public void OnVolumeChanged(SoundType type, float volume)
    {
        switch (type)
        {
            case SoundType.MUSIC: OnMusicVolumeChange(volume, true); break;
            case SoundType.AMBIENCE: OnAmbVolumeChange(volume, true); break;
            default: OnSFXVolumeChange(volume, true); break;
        }
    }

    /// <summary>Sets a channel to its stored volume times <paramref name="percent"/>.</summary>
    public void OnVolumeChangeByPercent(SoundType type, float percent, bool forceSettingChange)
    {
        // With forceSettingChange the product becomes the new stored volume, so repeated calls
        // compound: 0.8 at 0.5 gives 0.4, then 0.2. Without it each call starts from the same
        // stored volume.
        switch (type)
        {
            case SoundType.MUSIC: OnMusicVolumeChange(setting.musicVolume * percent, forceSettingChange); break;
            case SoundType.AMBIENCE: OnAmbVolumeChange(setting.ambVolume * percent, forceSettingChange); break;
            default: OnSFXVolumeChange(setting.sfxVolume * percent, forceSettingChange); break;
        }
    }

    public void OnMusicVolumeChange(float value, bool settingChange)
    {
        if (settingChange)
        {
            setting.musicVolume = value;
            SaveSettingIfChanged();
        }
        // Checked after storing, so a volume chosen while music is off is kept without making it
        // audible.
        if (setting.musicEnabled)
            SetLevel(MUSIC_VOLUME, value);
    }

    public void OnSFXVolumeChange(float value, bool settingChange)
    {
        if (settingChange)
        {
            setting.sfxVolume = value;
            SaveSettingIfChanged();
        }
        if (setting.sfxEnabled)
            SetLevel(SFX_VOLUME, value);
    }

    public void OnAmbVolumeChange(float value, bool settingChange)
    {
        if (settingChange)
        {
            setting.ambVolume = value;
            SaveSettingIfChanged();
        }
        if (setting.ambEnabled)
            SetLevel(AMB_VOLUME, value);
    }

    /// <summary>Music and ambience a little lower for a while; the stored settings stay.</summary>
    public void ReduceLoopTypeVolume()
    {
        // Taken from the stored volume, not the current level, so a second call lowers nothing
        // further: a stored 0.5 gives 0.4, or -48 dB.
        OnAmbVolumeChange(setting.ambVolume * 0.8f, false);
        OnMusicVolumeChange(setting.musicVolume * 0.8f, false);
    }

    public void ResumeLoopTypeVolume()
    {
        OnAmbVolumeChange(setting.ambVolume, false);
        OnMusicVolumeChange(setting.musicVolume, false);
    }

    public void LowerBGMVolume() => OnMusicVolumeChange(0.75f, false);

    public void ResumeBGMVolume() => OnMusicVolumeChange(1f, false);

    public void OnMasterVolumeChange(float value) => SetLevel(MASTER_VOLUME, value);

    /// <summary>The master level under a full-screen ad.</summary>
    public const float AD_DUCK_VOLUME = 0.2f;

    /// <summary>
    /// Kept as a field so that a later CheckMasterVolume, such as on return from the background,
    /// still applies the duck.
    /// </summary>
    [Sightline.Engine.NotSerialized] public bool isDuckedForAd;

    /// <summary>Ducks everything under a full-screen ad; afterwards the level is what it was.</summary>
    public void DuckForAd(bool duck)
    {
        isDuckedForAd = duck;
        CheckMasterVolume();
    }

    /// <summary>Silent while another app plays audio.</summary>
    public void CheckMasterVolume() =>
        OnMasterVolumeChange(VantrySDK.IsOtherAudioSourcesPlaying() ? 0f : isDuckedForAd ? AD_DUCK_VOLUME : 1f);

    /// <summary>
    /// Without a mixer only the level is skipped; the callers still update and save the settings.
    /// </summary>
    private void SetLevel(string parameter, float value) => Mixer?.SetFloat(parameter, processMixerValue(value));
}
