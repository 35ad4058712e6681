using System.Collections;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Events;
using Sightline.Game.Play;
using Sightline.Game.Services.CrossPromotion;
using Vantry;

namespace Sightline.Game.Services;

/// <summary>
/// The boot's service calls answered by the real services: identity, remote configuration and event tracking
/// against the backend named by <see cref="BackendSettings"/>, push registration and attribution. Every network
/// failure falls back silently, so the game also boots with no backend running.
/// </summary>
public class OnlineBootServices : BootServices
{
    private BackendSettings? _settings;

    /// <summary>Services against the backend of this process's settings (command line, environment, settings file).</summary>
    public OnlineBootServices() { }

    /// <summary>Services against the given backend (tests).</summary>
    public OnlineBootServices(BackendSettings settings) => _settings = settings ?? throw new ArgumentNullException(nameof(settings));

    public override void InitAttribution() => VantryTenjin.Instance.Init();

    public override void InitTracking(GameInfo gameInfo)
    {
        ArgumentNullException.ThrowIfNull(gameInfo);
        _settings ??= BackendSettings.Current();
        _settings.ApplyTo(gameInfo);
        if (!_settings.Enabled)
            Logger.Important("A fixed-step run stays offline; give --backend URL to use a backend.");
        TrackingManager.Instance.Initialize(gameInfo);
        // Level play records its attempts and wins through the hook.
        GameHooks.SendEvent = (name, value) => TrackingManager.Instance.SendEvent(name, value);
        Logger.UserIdSource ??= () => DeviceInfo.Instance.VTUID;
        // The win, settings and end-of-game screens fill their promotion buttons through this.
        UI.Screens.CrossPromoRefresh.Handler = CrossPromo.RefreshButton;
        StoreLink.Install();
    }

    public override IEnumerator CrossPromoLoadDefaultData() => CrossPromo.Create().LoadDefaultData();

    public override void CheckCrossPromoLink(GameInfo gameInfo) => CrossPromo.Create().CheckCrossPromoLink(gameInfo);

    /// <summary>Online when the network is and the settings allow it.</summary>
    public override bool IsInternetConnected() => (_settings?.Enabled ?? true) && base.IsInternetConnected();

    public override void FBAppActive(Action callback) => TrackingManager.FBAppActive(callback);

    public override void SendEvent(string name, string? value = null) => TrackingManager.Instance.SendEvent(name, value ?? "");

    public override void SetTrackingVTUID(string vtuid) => TrackingManager.Instance.SetVTUID(vtuid);

    public override void SetTrackingCfgId(string cfgId) => TrackingManager.Instance.SetCFGID(cfgId);

    public override void DeviceInit(Action callback) => DeviceInfo.Instance.Init(callback);

    public override string VTUID => DeviceInfo.Instance.VTUID;

    public override IEnumerator RequestingVTUID(GameInfo gameInfo, Action<string> callback) => DeviceInfo.Instance.RequestingVTUID(gameInfo, callback);

    public override IEnumerator StartLoadingConfig(GameInfo gameInfo, Action<GameConfig> callback) => RemoteConfig.Instance.StartLoadingConfig(gameInfo, callback);

    public override IEnumerator LoadOfflineConfig(Action<GameConfig> callback, bool forceLoadDefault) => RemoteConfig.Instance.LoadOfflineConfig(callback, forceLoadDefault);

    public override IEnumerator StartCheckingNewConfig(GameInfo gameInfo, Action<GameConfig> callback) => RemoteConfig.Instance.StartCheckingNewConfig(gameInfo, callback);

    public override void SetMediationUserID(string vtuid) => Mediation().SetUserID(vtuid);

    public override void SetAdsFrequency(AdsFrequencyDef? frequency) => Mediation().SetAdsFrequency(frequency);

    public override void TurnOffAds() => Mediation().TurnOffAds();

    public override void InitializeMediation(string sdkKey) => Mediation().Initialize(sdkKey);

    public override void ShowMediationDebugger()
    {
        Host.AdNetwork.Instance.DebuggerShown = true;
        Logger.Important("Ad network: initialised " + Host.AdNetwork.Instance.IsInitialized + ", loads asked " + Host.AdNetwork.Instance.LoadRequests, MaxMediation.TAG);
    }

    private Action? _rewardedLoaded;

    // The mediation object is made on first use and hooked up to level play and the progression's ad switch.
    private MaxMediation Mediation()
    {
        if (MaxMediation.Instance is { } existing)
            return existing;
        var mediation = MaxMediation.Create();
        GameHooks.IsRewardedVideoReady = () => mediation.IsRewardedVideoReady();
        GameHooks.SetRewardedVideoLoadedCallback = callback =>
        {
            if (_rewardedLoaded != null)
                mediation.UnRegisterRewardedLoadedCallback(_rewardedLoaded);
            _rewardedLoaded = callback;
            if (callback != null)
                mediation.RegisterRewardedLoadedCallback(callback);
        };
        GameHooks.ShowInterstitial = closed => mediation.ShowInterstitial(closed);
        GameHooks.ShowRewardedVideo = result => mediation.ShowRewardedVideo(result, null);
        mediation.FullScreenAdChanged = shown => Game.Instance?.HoldForFullScreenAd(shown);
        GameApplication.AdsTurnedOn = mediation.TurnOnAds;
        return mediation;
    }

    public override void SetupPushInfo(GameInfo gameInfo, string vtuid)
    {
        var push = FireBaseMgr.Create();
        push.SetupInfo(gameInfo, vtuid);
        // The progression raises this channel once enough levels are played; without a channel asset, one is made.
        var app = GameApplication.Instance;
        app.InitFireBaseEvent ??= ScriptableObject.CreateInstance<BasicEvent>();
        app.InitFireBaseEvent.RegisterListener(push);
        // The threshold may have been passed before the identifier came, with nobody listening yet.
        if (app.hasRegisteredPN)
            push.OnInitializeFireBaseMessenger();
    }
}
