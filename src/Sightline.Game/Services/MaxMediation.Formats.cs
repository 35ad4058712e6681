/*
 * Loads and shows the three ad formats and reports back when a full-screen ad is over.
 * OnSdkInitialized calls the Setup methods, which register the handlers and ask for the first ads.
 * ShowInterstitial and ShowRewardedVideo store the caller's callbacks, raise a showing flag and
 * start a waiting coroutine; OnHidden or OnDisplayFailed lowers the flag, and the coroutine then
 * calls back and loads the next ad. The banner has no such cycle: its visibility follows
 * shouldShowBanner, isBannerLoaded and isAppPaused.
 */
using System.Collections;
using Sightline.Engine;
using Vantry;

namespace Sightline.Game.Services;

public sealed partial class MaxMediation
{
    // ---- banner ----

    private void SetupBanner()
    {
        if (isBannerSetup)
            return;
        isBannerSetup = true;
        RegisterHandlers();
        // With ads off no banner is created here; TurnOnAds loads it later, because isBannerLoaded
        // is still false.
        if (!isAdsTurnedOff)
            LoadBanner();
    }

    private void LoadBanner()
    {
        Sdk.CreateBanner(bannerAdUnit);
        Sdk.SetBannerBackgroundColor(bannerAdUnit, bannerBackground);
    }

    private void OnBannerLoaded()
    {
        Logger.Important("Banner Load", TAG);
        Track(EventsDef.LOADED_BANNER);
        isBannerLoaded = true;
        // A load can finish while the banner is unwanted or the game is paused; after a pause,
        // OnApplicationPause shows it.
        if (!shouldShowBanner || isAppPaused)
            Sdk.HideBanner(bannerAdUnit);
        else
            ShowBanner();
    }

    public void ShowBanner()
    {
        if (isAdsTurnedOff)
            return;
        if (isBannerLoaded && !isAppPaused)
            Sdk.ShowBanner(bannerAdUnit);
        // Recorded even when the banner can't be shown yet, so that OnBannerLoaded or the return
        // from a pause shows it later.
        shouldShowBanner = true;
    }

    public void HideBanner()
    {
        shouldShowBanner = false;
        Sdk.HideBanner(bannerAdUnit);
    }

    // ---- interstitial ----

    private void SetupInterstitial()
    {
        if (isInterstitialSetup)
            return;
        isInterstitialSetup = true;
        RegisterHandlers();
        LoadInterstitial();
        // The spacing counts from setup too: with Interstitial at 90, the first interstitial needs
        // more than 90 seconds to have passed.
        InterSeenTime = Now();
    }

    private void LoadInterstitial()
    {
        Logger.Important("[Max Mediation]Request Load Interstitial");
        Sdk.LoadInterstitial(interstitialAdUnit);
    }

    private void OnInterstitialLoaded()
    {
        Logger.Important("Interstitial Loaded and Ready", TAG);
        Track(EventsDef.LOADED_INTERSTITAL);
        isInterstitialLoaded = true;
    }

    public void ShowInterstitial(Action? callbackClosed)
    {
        if (isShowingInterstitial)
            return;
        if (!isAdsTurnedOff && isInitialize)
        {
            // OnDisplayed raised this flag for a rewarded video; this call uses it up, shows no ad
            // and goes straight to the callback.
            if (isShowVideoRewarded)
                isShowVideoRewarded = false;
            else if (isInterstitialLoaded && Sdk.IsInterstitialReady(interstitialAdUnit) && (Now() - InterSeenTime).TotalSeconds > AdsFrequency.Interstitial)
            {
                isInterstitialLoaded = false;
                interstitalRetryCount = 0;
                InterstitialClosedCallback = callbackClosed;
                Sdk.ShowInterstitial(interstitialAdUnit);
                isShowingInterstitial = true;
                if (interstitialWaiting != null)
                    StopCoroutine(interstitialWaiting);
                interstitialWaiting = StartCoroutine(WaitingInterstitialClosed());
                return;
            }
        }
        callbackClosed?.Invoke();
    }

    private IEnumerator WaitingInterstitialClosed()
    {
        while (isShowingInterstitial)
            yield return null;
        var callback = InterstitialClosedCallback;
        InterstitialClosedCallback = null;
        interstitialWaiting = null;
        callback?.Invoke();
        // The spacing runs from the close, not from the show, and starts after the caller's
        // callback has returned.
        InterSeenTime = Now();
        LoadInterstitial();
    }

    // ---- rewarded video ----

    private void SetupRewardedVideo()
    {
        if (isRewardedVideoSetup)
            return;
        isRewardedVideoSetup = true;
        RegisterHandlers();
        LoadRewardedVideo();
    }

    private void LoadRewardedVideo() => Sdk.LoadRewardedAd(rewardedVideoAdUnit);

    private void OnRewardedLoaded(string unit)
    {
        Logger.Important("RewardedVideoAdLoaded : " + unit, TAG);
        Track(EventsDef.LOADED_REWARDED_VIDEO);
        // Loops over a copy, so a callback may register or unregister callbacks without breaking
        // the loop.
        foreach (var callback in rewardedVideoLoadedCallback.ToList())
            callback();
    }

    public bool IsRewardedVideoReady() => Sdk.IsRewardedAdReady(rewardedVideoAdUnit);

    public void RegisterRewardedLoadedCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!rewardedVideoLoadedCallback.Contains(callback))
            rewardedVideoLoadedCallback.Add(callback);
    }

    public void UnRegisterRewardedLoadedCallback(Action callback) => rewardedVideoLoadedCallback.Remove(callback);

    public void ShowRewardedVideo(Action<bool>? rewardedCallback, Action? closedCallback)
    {
        if (isRewardedVideoShowing)
        {
            rewardedCallback?.Invoke(false);
            return;
        }
        if (!IsRewardedVideoReady())
        {
            // Without a ready video the result comes before the closed callback; after a shown
            // video the order is the reverse.
            rewardedCallback?.Invoke(false);
            closedCallback?.Invoke();
            return;
        }
        LoadingEvent?.Raise(true);
        rewardedVideoCallback = rewardedCallback;
        rewardedVideoClosedCallback = closedCallback;
        isRewardedVideoShowing = true;
        // Cleared before the SDK shows the ad, so a reward noted for the previous video can't
        // count for this one.
        isRewardedCallbackReturn = false;
        isRewardedFailedToDisplay = false;
        Sdk.ShowRewardedAd(rewardedVideoAdUnit);
        // An earlier wait may still be in its grace period; left running, it would take the
        // callbacks just stored for this video.
        if (rewardedWaiting != null)
            StopCoroutine(rewardedWaiting);
        rewardedWaiting = StartCoroutine(WaitingRewardedVideo());
    }

    private IEnumerator WaitingRewardedVideo()
    {
        while (isRewardedVideoShowing)
            yield return null;
        var closed = rewardedVideoClosedCallback;
        rewardedVideoClosedCallback = null;
        closed?.Invoke();
        var closedAt = Time.RealtimeSinceStartup;
        // A reward that came before the close skips this wait. Otherwise, for a video closed at
        // second 100, a reward at 103 gives true, and none by 105 gives false.
        while (!isRewardedCallbackReturn)
        {
            if (Time.RealtimeSinceStartup - closedAt >= REWARD_GRACE_SECONDS)
            {
                isRewardedFailedToDisplay = true;
                break;
            }
            yield return null;
        }
        var result = rewardedVideoCallback;
        rewardedVideoCallback = null;
        rewardedWaiting = null;
        result?.Invoke(!isRewardedFailedToDisplay);
        LoadingEvent?.Raise(false);
        LoadRewardedVideo();
    }
}
