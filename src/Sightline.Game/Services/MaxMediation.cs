/*
 * Drives banner, interstitial and rewarded ads through the ad network and turns its callbacks into
 * game state. Initialize starts the network, whose ready callback sets up the three formats;
 * RegisterHandlers points the remaining network events at the On... methods. Those methods share
 * the retry counters and the showing flags, report through Track, and announce full-screen ads
 * through SetFullScreenAd. A failed load schedules its own reload, with delays taken from
 * AdsFrequency.
 */
using System.Collections;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Events;
using Sightline.Game.Foundation;
using Sightline.Game.Host;
using Vantry;

namespace Sightline.Game.Services;

/// <summary>
/// The game's side of ad mediation: a bottom banner, interstitials at most every <c>Interstitial</c> seconds
/// (skipping the first chance after a rewarded video), rewarded videos whose reward may arrive up to 5 s after
/// they close, reloads with retry delays after failures, and a tracking event for every ad event.
/// </summary>
public sealed partial class MaxMediation : SingletonPersistent<MaxMediation>
{
    public const string TAG = "[Max Mediation]";
    public const float REWARD_GRACE_SECONDS = 5f;

    public BoolEvent? LoadingEvent;

    /// <summary>Called with true when an interstitial or a rewarded video comes on screen and false once it is gone.</summary>
    [NotSerialized] public Action<bool>? FullScreenAdChanged;

    /// <summary>
    /// Last state announced through FullScreenAdChanged; SetFullScreenAd compares against it to
    /// drop repeats.
    /// </summary>
    private bool _fullScreenAdShown;
    public string bannerAdUnit = "0a1b2c3d4e5f6071";
    public string interstitialAdUnit = "1b2c3d4e5f607182";
    public string rewardedVideoAdUnit = "2c3d4e5f60718293";
    /// <summary>
    /// Channels are given on the 0 to 255 scale and divided as floats, so 97 becomes about 0.38;
    /// integer division would give 0.
    /// </summary>
    public Color bannerBackground = new(97 / 255f, 151 / 255f, 207 / 255f, 1f);

    /// <summary>
    /// Starts with the defaults and is replaced as a whole by SetAdsFrequency, which ignores null,
    /// so the retry code can read it without a null check.
    /// </summary>
    public AdsFrequencyDef AdsFrequency { get; private set; } = DefaultFrequency();

    private bool isAdsTurnedOff;
    private bool isShowVideoRewarded;
    private bool isInitialize;
    private bool isAppPaused;
    private bool shouldShowBanner = true;
    private bool isBannerLoaded, isBannerSetup;
    private int bannerRetryCount;
    private Action? InterstitialClosedCallback;
    private DateTime InterSeenTime;
    private bool isInterstitialSetup, isInterstitialLoaded, isShowingInterstitial;
    private int interstitalRetryCount;
    private Coroutine? interstitialWaiting;
    private int rvRetryCount;
    private bool isRewardedVideoSetup;
    private readonly List<Action> rewardedVideoLoadedCallback = new();
    /// <summary>
    /// The showing flag and the reward flag are set by separate network events: closing the video
    /// clears the first and leaves the second alone, so a reward reported after closing is still
    /// recorded.
    /// </summary>
    private bool isRewardedVideoShowing, isRewardedCallbackReturn, isRewardedFailedToDisplay;
    private Action<bool>? rewardedVideoCallback;
    private Action? rewardedVideoClosedCallback;
    private Coroutine? rewardedWaiting;

    /// <summary>The local clock of the interstitial spacing; tests move it.</summary>
    public static Func<DateTime> Now { get; set; } = () => Utils.Clock.GetLocalNow().DateTime;

    public bool IsAdsTurnedOff => isAdsTurnedOff;
    public bool IsInitialized => isInitialize;
    public bool IsShowingInterstitial => isShowingInterstitial;
    public bool IsRewardedVideoShowing => isRewardedVideoShowing;
    public int BannerRetryCount => bannerRetryCount;
    public int InterstitialRetryCount => interstitalRetryCount;

    /// <summary>
    /// Looked up on each use and not cached, so calls go to whichever instance is current.
    /// </summary>
    private static AdNetwork Sdk => AdNetwork.Instance;

    /// <summary>Makes the service's object when no scene brought one.</summary>
    public static MaxMediation Create() => Instance ?? new GameObject(nameof(MaxMediation)).AddComponent<MaxMediation>();

    private static AdsFrequencyDef DefaultFrequency() => new() { Interstitial = 90, RetryTime = 2, WaitingTime = 2, NumOfRetry = 2 };

    public void Initialize(string key)
    {
        var events = Sdk.Events;
        // Assigned before InitializeSdk, so the ready callback is in place even if the network
        // answers at once.
        events.SdkInitialized = OnSdkInitialized;
        Sdk.SetSdkKey(key);
        Sdk.InitializeSdk();
    }

    public void SetUserID(string vtUid) => Sdk.SetUserId(vtUid);

    public void TurnOffAds()
    {
        Sdk.HideBanner(bannerAdUnit);
        // Only the banner needs hiding here; the flag records that ads are off until TurnOnAds
        // clears it.
        isAdsTurnedOff = true;
    }

    public void TurnOnAds()
    {
        // Cleared first, so the banner calls below already see ads as turned on. A banner that has
        // loaded is shown again; otherwise a load is started.
        isAdsTurnedOff = false;
        if (isBannerLoaded)
            ShowBanner();
        else
            LoadBanner();
    }

    /// <summary>
    /// Copies the given settings into a new object, so later changes to the argument have no effect
    /// here. Null keeps the current settings. A zero retry count becomes 3 and a zero delay becomes
    /// 2 seconds, while Interstitial is taken as it is, zero included.
    /// </summary>
    public void SetAdsFrequency(AdsFrequencyDef? def)
    {
        if (def == null)
            return;
        AdsFrequency = new AdsFrequencyDef
        {
            Interstitial = def.Interstitial,
            NumOfRetry = def.NumOfRetry == 0 ? 3 : def.NumOfRetry,
            WaitingTime = def.WaitingTime == 0 ? 2 : def.WaitingTime,
            RetryTime = def.RetryTime == 0 ? 2 : def.RetryTime,
        };
    }

    private void OnSdkInitialized()
    {
        Debug.Log("MAX SDK Initialized");
        SetupBanner();
        SetupInterstitial();
        SetupRewardedVideo();
        // Set only after all three formats have been set up, so IsInitialized stays false while
        // that work runs.
        isInitialize = true;
    }

    private void OnLoaded(AdFormat format, string unit)
    {
        switch (format)
        {
            case AdFormat.Banner: OnBannerLoaded(); break;
            case AdFormat.Interstitial: OnInterstitialLoaded(); break;
            default: OnRewardedLoaded(unit); break;
        }
    }

    /// <summary>
    /// Counts the failure for its format and schedules one reload. The comparison is evaluated
    /// before NextDelay runs, so it sees the count before any reset.
    /// </summary>
    private void OnLoadFailed(AdFormat format, string unit, int code)
    {
        switch (format)
        {
            case AdFormat.Banner:
                Logger.Error("Failed to load with error code: " + code, "[Max Mediation Banner]");
                // The banner switches to the long wait one failure earlier than the other formats.
                bannerRetryCount++;
                // With NumOfRetry at 2, the first failure waits RetryTime; the second satisfies 2
                // >= 2, waits WaitingTime and resets the count.
                StartCoroutine(ReloadAfter(NextDelay(ref bannerRetryCount, bannerRetryCount >= AdsFrequency.NumOfRetry), LoadBanner));
                break;
            case AdFormat.Interstitial:
                Logger.Error("Failed to loaded with error code: " + code, "[Max Mediation Interstitial]");
                interstitalRetryCount++;
                // With NumOfRetry at 2, failures one and two wait RetryTime, and the third (3 > 2)
                // waits WaitingTime and starts the count again.
                StartCoroutine(ReloadAfter(NextDelay(ref interstitalRetryCount, interstitalRetryCount > AdsFrequency.NumOfRetry), LoadInterstitial));
                break;
            default:
                Logger.Error("Failed to loaded with error code: " + code, "[Max Mediation RV]");
                rvRetryCount++;
                StartCoroutine(ReloadAfter(NextDelay(ref rvRetryCount, rvRetryCount > AdsFrequency.NumOfRetry), LoadRewardedVideo));
                break;
        }
    }

    /// <summary>
    /// Returns the delay in seconds before the next load. When the run of short retries is over, it
    /// zeroes the caller's counter through the ref, so retrying goes on in cycles and does not
    /// stop.
    /// </summary>
    private int NextDelay(ref int retryCount, bool runOver)
    {
        if (!runOver)
            return AdsFrequency.RetryTime;
        retryCount = 0;
        return AdsFrequency.WaitingTime;
    }

    private static IEnumerator ReloadAfter(int seconds, Action load)
    {
        yield return new WaitForSecondsRealtime(seconds);
        load();
    }

    private void SetFullScreenAd(bool shown)
    {
        if (shown == _fullScreenAdShown)
            return;
        // Stored before the callback runs, so a listener reading IsFullScreenAdShown sees the new
        // value.
        _fullScreenAdShown = shown;
        FullScreenAdChanged?.Invoke(shown);
    }

    public bool IsFullScreenAdShown => _fullScreenAdShown;

    private void OnDisplayed(AdFormat format, string unit)
    {
        if (format != AdFormat.Banner)
            SetFullScreenAd(true);
        if (format == AdFormat.Interstitial)
        {
            Logger.Important("OnInterstitialDisplayedEvent", TAG);
            Track(EventsDef.IMPRESSION_INTERSTITIAL);
        }
        else if (format == AdFormat.Rewarded)
        {
            // Set when the video comes on screen, not when it is closed or rewarded.
            isShowVideoRewarded = true;
            Logger.Important("Rewarded Video Showed", TAG);
            Track(EventsDef.IMPRESSION_REWARDED);
        }
    }

    private void OnDisplayFailed(AdFormat format, string unit, int code)
    {
        // Does nothing if the ad was never announced as shown, because SetFullScreenAd ignores an
        // unchanged state.
        if (format != AdFormat.Banner)
            SetFullScreenAd(false);
        if (format == AdFormat.Interstitial)
        {
            Logger.Error("Failed to display with error code:" + code, "[Max Mediation Interstitial]");
            isShowingInterstitial = false;
        }
        else if (format == AdFormat.Rewarded)
        {
            Logger.Important("RewardedVideoAdShowFailed: " + code, TAG);
            isRewardedVideoShowing = false;
        }
    }

    private void OnClicked(AdFormat format, string unit)
    {
        var (log, name) = format switch
        {
            AdFormat.Banner => ("Banner Clicked", EventsDef.CLICKED_BANNER),
            AdFormat.Interstitial => ("Interstitial Clicked", EventsDef.CLICKED_INTERSTITAL),
            _ => ("Rewarded Video Clicked", EventsDef.CLICKED_REWARDED_VIDEO),
        };
        Logger.Important(log, TAG);
        Track(name);
    }

    private void OnHidden(AdFormat format, string unit)
    {
        if (format != AdFormat.Banner)
            SetFullScreenAd(false);
        if (format == AdFormat.Interstitial)
        {
            Track(EventsDef.CLOSED_INTERSTITIAL);
            Logger.Info("[Max Mediation]InterstitialAdClosed");
            isShowingInterstitial = false;
        }
        else if (format == AdFormat.Rewarded)
        {
            Logger.Important("RewardedVideoAdClosed", TAG);
            Track(EventsDef.CLOSED_REWARDED_VIDEO);
            isRewardedVideoShowing = false;
        }
    }

    private void OnRewardReceived(string unit)
    {
        Track(EventsDef.REWARD_RECEIVED);
        Logger.Important("RewardedVideoAdRewarded : " + unit, TAG);
        // Only records that the reward came; no reward callback is invoked here.
        isRewardedCallbackReturn = true;
    }

    /// <summary>
    /// Plain assignment replaces any earlier handler, so calling this again does not make an event
    /// run twice.
    /// </summary>
    private void RegisterHandlers()
    {
        var events = Sdk.Events;
        events.Loaded = OnLoaded;
        events.LoadFailed = OnLoadFailed;
        events.Displayed = OnDisplayed;
        events.DisplayFailed = OnDisplayFailed;
        events.Clicked = OnClicked;
        events.Hidden = OnHidden;
        events.RewardReceived = OnRewardReceived;
    }

    /// <summary>
    /// Drops the event, without queueing it, when there is no tracking manager or it has no
    /// GameInfo yet. HasInstance is tested first so that Instance is not touched needlessly.
    /// </summary>
    private static void Track(string name)
    {
        if (TrackingManager.HasInstance && TrackingManager.Instance.GameInfo != null)
            TrackingManager.Instance.SendEvent(name, "");
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        // Recorded before the early return, so the pause state stays current even when no banner
        // is wanted.
        isAppPaused = paused;
        if (!shouldShowBanner)
            return;
        if (paused)
            Sdk.HideBanner(bannerAdUnit);
        else
            ShowBanner();
    }
}
