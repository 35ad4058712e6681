using Sightline.Game.App;
using Sightline.Game.Play;

namespace Sightline.Game;

/// <summary>Rewarded videos and interstitials around the level.</summary>
public partial class Game
{
    // Without the application object (tests, tools) or in debug mode every ad counts as shown at once.
    private static bool AdsBypassed => !GameApplication.HasInstance || GameApplication.Instance.isDebugMode;

    public void CheckRewardedAds()
        => hasRewardedAds = AdsBypassed || (GameHooks.IsRewardedVideoReady?.Invoke() ?? false);

    public bool HasRewardedAds() => hasRewardedAds;

    public void OnRewardedVideoLoaded() => hasRewardedAds = true;

    public void RegisterRewardedAds()
    {
        _rewardedLoaded ??= OnRewardedVideoLoaded;
        GameHooks.SetRewardedVideoLoadedCallback?.Invoke(_rewardedLoaded);
    }

    public void UnregisterRewardedAds()
    {
        if (_rewardedLoaded == null)
            return;
        GameHooks.SetRewardedVideoLoadedCallback?.Invoke(null);
        _rewardedLoaded = null;
    }

    public void ShowInterstitial(Action onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        if (AdsBypassed || GameHooks.ShowInterstitial == null)
            onFinished();
        else
            GameHooks.ShowInterstitial(onFinished);
    }

    public void ShowRewardedVideo(Action? onSuccess, Action? onFailure)
    {
        if (AdsBypassed)
        {
            onSuccess?.Invoke();
            return;
        }
        if (GameHooks.ShowRewardedVideo == null)
        {
            // No ad network at all: the video can't be watched.
            onFailure?.Invoke();
            return;
        }
        GameHooks.ShowRewardedVideo(success =>
        {
            if (success)
                onSuccess?.Invoke();
            else
                onFailure?.Invoke();
        });
    }

    private bool _heldByAd;

    /// <summary>A full-screen ad is on screen and the game holds still under it.</summary>
    public bool IsHeldByAd => _heldByAd;

    /// <summary>
    /// A full-screen ad came up or went away. Under it the game holds still (time scale 0, sound ducked, touches
    /// to the level ignored) and afterwards goes on where it was.
    /// </summary>
    public void HoldForFullScreenAd(bool shown)
    {
        if (shown == _heldByAd)
            return;
        _heldByAd = shown;
        if (shown)
        {
            PauseGame();
            isDragging = hasValidTargetPosition = needCheckTouch = tapPending = false;
        }
        else
        {
            ResumeGame();
        }
        GameHooks.DuckSound(shown);
    }

    /// <summary>Skipping is offered after five attempts when a video is ready (always without the app or in debug).</summary>
    public bool CanSkip() => AdsBypassed || (hasRewardedAds && attemptCount >= SKIP_ATTEMPT_COUNT);
}
