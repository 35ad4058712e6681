using System.Collections;
using Sightline.Game.Audio;
using Sightline.Game.UI;

namespace Sightline.Game.Play;

/// <summary>
/// The services level play calls into but does not own: views, sound, tracking, ads, haptics. Each is one
/// delegate that the owning service sets when it starts; left unset, the call does nothing (or answers "no"),
/// so a level always runs, also headless in tests.
/// </summary>
public static class GameHooks
{
    /// <summary>The layer of the level's screens (the view stack's foreground).</summary>
    public const int FOREGROUND_LAYER = 1;

    /// <summary>Pushes the view template at a path ("UI/Views/Win") on a layer, then calls back with the loaded view.</summary>
    public static Action<string, int, Action<object?>?>? PushView { get; set; }

    /// <summary>A routine that ends when the view stack has nothing queued or running.</summary>
    public static Func<IEnumerator>? WaitForViewsReady { get; set; }

    /// <summary>Plays a sound or music by its id name ("BGM_NORMAL", "SFX_WIN").</summary>
    public static Action<string>? PlaySound { get; set; }

    /// <summary>Queues a tracking event (name, value).</summary>
    public static Action<string, string>? SendEvent { get; set; }

    /// <summary>Whether the ad mediation has a rewarded video ready.</summary>
    public static Func<bool>? IsRewardedVideoReady { get; set; }

    /// <summary>Sets (or, with null, clears) the mediation's rewarded-video-loaded callback.</summary>
    public static Action<Action?>? SetRewardedVideoLoadedCallback { get; set; }

    /// <summary>Shows an interstitial, then runs the action.</summary>
    public static Action<Action>? ShowInterstitial { get; set; }

    /// <summary>Shows a rewarded video, then reports whether it was watched to the end.</summary>
    public static Action<Action<bool>>? ShowRewardedVideo { get; set; }

    /// <summary>Clears every hook (tests).</summary>
    public static void Reset()
    {
        PushView = null;
        WaitForViewsReady = null;
        PlaySound = null;
        SendEvent = null;
        IsRewardedVideoReady = null;
        SetRewardedVideoLoadedCallback = null;
        ShowInterstitial = null;
        ShowRewardedVideo = null;
    }

    /// <summary>Pushes a view through the hook when one is set, else through the view manager when it runs.</summary>
    internal static void Push(string path, Action<object?>? onLoaded = null)
    {
        if (PushView != null)
            PushView(path, FOREGROUND_LAYER, onLoaded);
        else if (UIManager.HasInstance)
            UIManager.Instance.PushView(path, UILayer.FOREGROUND, onLoaded == null ? null : view => onLoaded(view));
    }

    /// <summary>The game moves on (a level starts loading): screens asked for from now on belong to the new moment.</summary>
    internal static void BeginScreenMoment()
    {
        if (PushView == null && UIManager.HasInstance)
            UIManager.Instance.BeginMoment();
    }

    /// <summary>The new moment is in play: the screens opened over the old one close (the HUD stays).</summary>
    internal static void CloseEarlierScreens()
    {
        if (PushView == null && UIManager.HasInstance)
            UIManager.Instance.CloseEarlierMoments(UILayer.FOREGROUND);
    }

    /// <summary>A routine that ends once the view stack is idle (at once when nothing runs it).</summary>
    internal static IEnumerator WaitForViews()
    {
        if (WaitForViewsReady != null)
            return WaitForViewsReady();
        return UIManager.HasInstance ? UIManager.Instance.WaitForReady() : Enumerable.Empty<object>().GetEnumerator();
    }

    /// <summary>Lowers the game's sound under a full-screen ad, and brings it back.</summary>
    internal static void DuckSound(bool duck)
    {
        if (PlaySound == null && SoundSystem.Instance is { } sounds)
            sounds.DuckForAd(duck);
    }

    /// <summary>Plays through the hook when one is set, else through the sound system when it runs: music loops.</summary>
    internal static void Play(string soundId)
    {
        if (PlaySound != null)
        {
            PlaySound(soundId);
            return;
        }
        var sounds = SoundSystem.Instance;
        if (sounds == null || !Enum.TryParse<SoundIDs>(soundId, out var id))
            return;
        if (soundId.StartsWith("BGM_", StringComparison.Ordinal))
            sounds.PlayBGM(id);
        else
            sounds.PlaySFX(id);
    }
}
