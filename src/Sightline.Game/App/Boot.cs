using System.Collections;
using System.Globalization;
using Sightline.Engine;
using Sightline.Game.Foundation;
using Sightline.Game.UI;
using Vantry;

namespace Sightline.Game.App;

/// <summary>
/// The first game code to run, in the start scene "Boot": it brings the game from an empty screen to the first
/// playable level behind the splash, then stays for the whole run and re-checks the network when the window
/// regains focus.
/// </summary>
public sealed class Boot : SingletonPersistent<Boot>
{
    public const string TAG = "[Boot]";
    public const string GAME_SCENE = "Game";
    public const string BOOT_SCENE = "Boot";
    public const string SPLASH_VIEW = "UI/Views/Splash";
    public const string BUILD_NUMBER_KEY = "BUILD_NUMBER";
    public const string CFGID_KEY = "CFGID";
    public const float MIN_SPLASH_TIME = 3.0f;
    public const string MISSING_GAME_INFO = "Please add your GameInfo object to run the game";

    /// <summary>The online services the boot calls; tests put their own stand-ins here.</summary>
    public static BootServices Services { get; set; } = new Sightline.Game.Services.OnlineBootServices();

    public GameInfo? gameInfo;

    /// <summary>Always take the offline copy of the configuration (a build switch).</summary>
    public bool ForceTestOfflineData;

    [NotSerialized] public bool isBootLoaded;
    [NotSerialized] public DateTime startLoadingTime;

    private double _startRealtime;
    private bool isDeviceLoaded;
    private Game? _game;

    public bool IsInternetConnected { get; set; }

    /// <summary>The running start routine (null before Start).</summary>
    public Coroutine? StartRoutine { get; private set; }

    /// <summary>
    /// Told once when the start-up fails (a data file with an error, any other error before the first level):
    /// the desktop host shows the message on an error screen, prints it and ends the run with an error code.
    /// </summary>
    public static Action<string>? StartupFailed { get; set; }

    /// <summary>Why the start-up stopped, or null while it runs or after it succeeded.</summary>
    public string? StartupError { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate)
            return;
        IsInternetConnected = false;
        // Until the first level is in play, an error anywhere (a scene object waking up, a handler, a routine
        // the start waits on) is a failed start: the frame loop would only log it and go on to a black window.
        Runtime.ExceptionReported += OnErrorDuringStartup;
        if (gameInfo == null)
            throw new InvalidOperationException(MISSING_GAME_INFO);
        // Saves killed half way in an earlier run left their temporary files; the saved files themselves are whole.
        AtomicFile.RemoveLeftovers(Utils.PersistentDataPath);
        // Levels that name a tutorial run its script instead of the start screen.
        Game.TutorialLoader ??= Play.Tutorial.Create;
        Services.InitAdMonitoring();
        Services.InitAttribution();
        Services.InitTracking(gameInfo);
    }

    protected override void Start()
    {
        base.Start();
        StartRoutine = StartCoroutine(StopsOnError(Run()));
    }

    // Runs the start routine (and the routines it waits on, inline as the engine would) so that an error in any
    // of them stops the start-up where a player sees it, instead of leaving a black window behind a log line.
    private IEnumerator StopsOnError(IEnumerator routine)
    {
        while (true)
        {
            object? step;
            try
            {
                if (!routine.MoveNext())
                    yield break;
                step = routine.Current;
            }
            catch (Exception e)
            {
                FailStartup(e);
                yield break;
            }
            yield return step is IEnumerator inner ? StopsOnError(inner) : step;
            if (StartupError != null)
                yield break; // an inner routine failed: the outer ones stop with it
        }
    }

    private void OnErrorDuringStartup(Exception e, Sightline.Engine.Object? context)
    {
        if (Alive(this))
            FailStartup(e);
        else
            StopWatchingErrors(); // a world thrown away whole runs no hooks
    }

    private void StopWatchingErrors() => Runtime.ExceptionReported -= OnErrorDuringStartup;

    protected override void OnDestroy()
    {
        StopWatchingErrors();
        base.OnDestroy();
    }

    private void FailStartup(Exception e)
    {
        if (StartupError != null)
            return; // an inner routine already told it
        StopWatchingErrors();
        // A data file error names the file, the line and the problem itself; anything else is named by its kind.
        StartupError = e is GameDataException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        Logger.Error("Start-up failed: " + StartupError + (e is GameDataException ? "" : "\n" + e.StackTrace), TAG);
        StartupFailed?.Invoke(StartupError);
    }

    /// <summary>Seconds of real time since the loading started (the engine's clock, so tests can run it).</summary>
    public double SecondsSinceStart() => Time.RealtimeSinceStartup - _startRealtime;

    private IEnumerator Run()
    {
        var info = gameInfo!;
        isBootLoaded = false;
        Services.FBAppActive(() => Services.SendEvent("open"));
        Services.SendEvent("loading_start");
        startLoadingTime = DateTime.Now;
        _startRealtime = Time.RealtimeSinceStartup;

        GameApplication.Instance.Init();
        // The splash's sound brand needs the sound system up.
        Audio.SoundSystem.Create();

        var load = SceneManager.LoadSceneAsync(GAME_SCENE, LoadSceneMode.Additive);
        while (!load.IsDone)
            yield return null;
        yield return null;

        isDeviceLoaded = false;
        var ui = UIManager.Instance;
        // The services and the loading start at once, while the splash fades in: the screen is then ready to be
        // taken down sooner, and the three-second minimum still holds it up.
        ui.PushView(SPLASH_VIEW, UILayer.OVERLAY, null);

        Services.DeviceInit(() => isDeviceLoaded = true);
        IsInternetConnected = Services.IsInternetConnected();
        while (!isDeviceLoaded)
            yield return null;

        yield return Services.CrossPromoLoadDefaultData();

        if (IsInternetConnected)
        {
            if (string.IsNullOrEmpty(Services.VTUID))
                yield return Services.RequestingVTUID(info, OnVTUIDCallback);
            else
                OnVTUIDCallback(Services.VTUID);
        }
        if (IsInternetConnected && !ForceTestOfflineData)
            yield return Services.StartLoadingConfig(info, OnGameConfigResponse);
        else
            yield return Services.LoadOfflineConfig(OnGameConfigResponse, NeedsDefaultConfig(info));

        yield return GameApplication.Instance.WaitForData();

        var found = Game.Instance;
        _game = found != null && Alive(found) ? found : null;
        if (_game != null)
        {
            _game.PauseGame();
            yield return _game.Startup();
        }

        var remain = MIN_SPLASH_TIME - (float)SecondsSinceStart();
        Logger.Info("-------------- Remain : " + remain.ToString(CultureInfo.InvariantCulture) + " seconds", TAG);
        if (remain > 0f)
            yield return new WaitForSecondsRealtime(remain);

        yield return ui.WaitForReady();
        ui.PopView(UILayer.OVERLAY, null);
        yield return ui.WaitForReady();

        isBootLoaded = true;
        StopWatchingErrors();
        OfflineData.SetString(BUILD_NUMBER_KEY, info.buildNumber);
        var seconds = SecondsSinceStart();
        var secondsText = seconds.ToString(CultureInfo.InvariantCulture);
        Logger.Info("-------------- Loading time : " + secondsText + " seconds", TAG);
        Services.SendEvent("loading_end", secondsText);

        yield return Resources.UnloadUnusedAssets();

        Services.TurnOffAds();
        Services.InitializeMediation(info.AppLovinKey);
        GameApplication.Instance.SetupAdNetworks();

        if (SceneManager.GetSceneByName(BOOT_SCENE) != null)
        {
            var unload = SceneManager.UnloadSceneAsync(BOOT_SCENE);
            while (!unload.IsDone)
                yield return null;
        }

        if (_game != null && Alive(_game))
        {
            _game.CheckRewardedAds();
            _game.RegisterRewardedAds();
            _game.ResumeGame();
        }
    }

    /// <summary>A new build (its number differs from the last completed boot's) starts from the shipped configuration.</summary>
    public static bool NeedsDefaultConfig(GameInfo info) => OfflineData.GetString(BUILD_NUMBER_KEY, "") != info.buildNumber;

    /// <summary>
    /// Reached from Run with a known or newly requested identifier, and from
    /// OnInternetConnectionResponse when one arrives after the boot.
    /// </summary>
    public void OnVTUIDCallback(string vtuid)
    {
        Services.SetTrackingVTUID(vtuid);
        Services.SetupPushInfo(gameInfo!, vtuid);
        Services.CheckCrossPromoLink(gameInfo!);
        Services.SetAdMonitoringUserId(vtuid);
        Services.SetMediationUserID(vtuid);
    }

    public void OnGameConfigResponse(GameConfig config)
    {
        // A null configuration throws here, before any setting has been changed.
        ArgumentNullException.ThrowIfNull(config);
        Logger.Info("[GameConfig]: " + config.ToJson(), Logger.TAG);
        Services.SetTrackingCfgId(config.cfgId);
        OfflineData.SetString(CFGID_KEY, config.cfgId);
        Game.EnableMelee = config.enableMelee;
        var app = GameApplication.Instance;
        app.PushNotificationMinLevel = config.pushNotificationMinLevel;
        app.AdsMinLevel = config.adsMinLevel;
        app.RateLevel = config.rateLevel;
        app.DisableNativeAds = config.disableNativeAds;
        // Without level data a null list is passed on, not an empty one.
        app.GenerateLevelList(config.levelsData?.ToArray());
        Services.SetAdsFrequency(config.adsFrequencyDef);
        app.SetDebugCode(config.debugCode);
    }

    public void OnInternetConnectionResponse(bool isConnected)
    {
        Logger.Info("OnInternetConnectionResponse: " + (isConnected ? "True" : "False"), Logger.TAG);
        IsInternetConnected = isConnected;
        if (!isConnected)
            return;
        // Unlike in Run, these routines are started without waiting, so both can be under way
        // together and a new configuration may be applied during play.
        if (string.IsNullOrEmpty(Services.VTUID))
            StartCoroutine(Services.RequestingVTUID(gameInfo!, OnVTUIDCallback));
        if (!ForceTestOfflineData)
            StartCoroutine(Services.StartCheckingNewConfig(gameInfo!, OnGameConfigResponse));
    }

    protected override void OnApplicationFocus(bool focused)
    {
        base.OnApplicationFocus(focused);
        Logger.Info("OnApplicationFocus: " + (focused ? "True" : "False"), Logger.TAG);
        // Focus changes during the boot are ignored, since Run makes the same requests itself and
        // a second set would overlap with them.
        if (focused && isBootLoaded)
            OnInternetConnectionResponse(Services.IsInternetConnected());
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        Logger.Info("OnApplicationPause: " + (paused ? "True" : "False"), Logger.TAG);
    }
}
