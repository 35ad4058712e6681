using Sightline.Engine;
using Sightline.Game.Audio;

namespace Sightline.Game.Play.Autoplay;

/// <summary>
/// A player who now and then changes the sound settings while playing, as the settings screen's toggles do: every
/// few seconds of unscaled time it flips music or sound, picked at random. The kill soak uses it so that a kill can
/// fall right after a change; a change must survive it.
/// </summary>
public sealed class SettingsFiddler : Behaviour
{
    private float _every;
    private float _left;
    // Its own draws: the game's random sequence stays as it would be without it.
    private readonly System.Random _pick = new();

    public static SettingsFiddler Start(float seconds)
    {
        if (!(seconds > 0f))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "The time between changes must be above 0.");
        var fiddler = new GameObject("SettingsFiddler").AddComponent<SettingsFiddler>();
        DontDestroyOnLoad(fiddler.GameObject);
        fiddler._every = seconds;
        fiddler._left = seconds;
        return fiddler;
    }

    protected override void Update()
    {
        base.Update();
        _left -= Time.UnscaledDeltaTime;
        if (_left > 0f)
            return;
        _left = _every;
        if (SoundSystem.Instance is not { } sound)
            return;
        if (_pick.Next(2) == 0)
            sound.OnEnableMusic(!sound.IsMusicEnable);
        else
            sound.OnEnableSFX(!sound.IsSFXEnable);
    }
}
