using Sightline.Engine;
using Sightline.Game.Foundation;

namespace Sightline.Game.Host;

/// <summary>
/// Stand-in for the ad mediation SDK. Loads take a random delay of real time and fill or fail by the settings'
/// rates; a shown ad is a screen: the banner a strip at the bottom, the interstitial full screen until its close
/// button (or its time) ends it, the rewarded video a countdown that pays the reward when it runs out (closing
/// it early pays nothing). Screens are state that the desktop draws and tests drive.
/// </summary>
public sealed class AdNetwork : SingletonPersistentAutoCreate<AdNetwork>
{
    public const int ERROR_NO_FILL = 204;
    public const int ERROR_DISPLAY = -23;

    private readonly Dictionary<(AdFormat, string), double> _loading = new();
    private readonly HashSet<(AdFormat, string)> _ready = new();
    private System.Random _dice = new(1);
    private AdNetworkSettings _settings = new();

    public AdNetworkEvents Events { get; } = new();

    public AdNetworkSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            _settings = value;
            _dice = new System.Random(value.Seed);
        }
    }

    public bool IsInitialized { get; private set; }
    public string SdkKey { get; private set; } = "";
    public string UserId { get; private set; } = "";

    /// <summary>The interstitial or rewarded video on screen, or null.</summary>
    public AdScreen? Screen { get; private set; }

    public bool BannerCreated { get; private set; }
    public bool BannerVisible { get; private set; }
    public Color BannerBackground { get; private set; }
    public int LoadRequests { get; private set; }
    public bool DebuggerShown { get; set; }

    /// <summary>The screens the network draws; made with the network.</summary>
    public AdScreenOverlay? Overlay { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate)
            return;
        Settings = AdNetworkSettings.Load(Path.Combine(Application.PersistentDataPath, AdNetworkSettings.SETTINGS_FILE));
        var overlay = new GameObject("AdScreens");
        overlay.Transform.SetParent(Transform, false);
        Overlay = overlay.AddComponent<AdScreenOverlay>();
        Overlay.Attach(this);
    }

    public void SetSdkKey(string key) => SdkKey = key ?? "";

    public void InitializeSdk()
    {
        IsInitialized = true;
        Events.SdkInitialized?.Invoke();
    }

    public void SetUserId(string id) => UserId = id ?? "";

    public void CreateBanner(string adUnit)
    {
        BannerCreated = true;
        StartLoad(AdFormat.Banner, adUnit);
    }

    public void SetBannerBackgroundColor(string adUnit, Color color) => BannerBackground = color;

    public void ShowBanner(string adUnit) => BannerVisible = BannerCreated;

    public void HideBanner(string adUnit) => BannerVisible = false;

    public void LoadInterstitial(string adUnit) => StartLoad(AdFormat.Interstitial, adUnit);

    public void LoadRewardedAd(string adUnit) => StartLoad(AdFormat.Rewarded, adUnit);

    public bool IsInterstitialReady(string adUnit) => _ready.Contains((AdFormat.Interstitial, adUnit));

    public bool IsRewardedAdReady(string adUnit) => _ready.Contains((AdFormat.Rewarded, adUnit));

    public void ShowInterstitial(string adUnit) => Show(AdFormat.Interstitial, adUnit);

    public void ShowRewardedAd(string adUnit) => Show(AdFormat.Rewarded, adUnit);

    /// <summary>The player taps the screen's ad (or the banner).</summary>
    public void Click(AdFormat format)
    {
        var unit = format == AdFormat.Banner ? "" : Screen?.AdUnit;
        if (unit != null)
            Events.Clicked?.Invoke(format, unit);
    }

    /// <summary>The screen's close button: ends the ad; a rewarded video closed before its end pays nothing.</summary>
    public void CloseScreen()
    {
        if (Screen == null)
            return;
        var screen = Screen;
        Screen = null;
        Events.Hidden?.Invoke(screen.Format, screen.AdUnit);
    }

    private void StartLoad(AdFormat format, string adUnit)
    {
        LoadRequests++;
        var delay = _settings.MinLoadSeconds + _dice.NextDouble() * (_settings.MaxLoadSeconds - _settings.MinLoadSeconds);
        _loading[(format, adUnit)] = Time.RealtimeSinceStartup + delay;
    }

    private void Show(AdFormat format, string adUnit)
    {
        if (!_ready.Remove((format, adUnit)) || Screen != null || _dice.NextDouble() < _settings.DisplayFailureRate)
        {
            Events.DisplayFailed?.Invoke(format, adUnit, ERROR_DISPLAY);
            return;
        }
        Screen = new AdScreen(format, adUnit, Time.RealtimeSinceStartup)
        {
            SecondsLeft = format == AdFormat.Rewarded ? _settings.RewardedSeconds : _settings.InterstitialAutoCloseSeconds,
        };
        Events.Displayed?.Invoke(format, adUnit);
    }

    protected override void Update()
    {
        base.Update();
        var now = Time.RealtimeSinceStartup;
        if (_loading.Count > 0)
        {
            foreach (var (key, due) in _loading.ToList())
            {
                if (now < due)
                    continue;
                _loading.Remove(key);
                if (_dice.NextDouble() < _settings.FillRate)
                {
                    _ready.Add(key);
                    Events.Loaded?.Invoke(key.Item1, key.Item2);
                }
                else
                    Events.LoadFailed?.Invoke(key.Item1, key.Item2, ERROR_NO_FILL);
            }
        }
        UpdateScreen(now);
    }

    private void UpdateScreen(double now)
    {
        if (Screen == null)
            return;
        var length = Screen.Format == AdFormat.Rewarded ? _settings.RewardedSeconds : _settings.InterstitialAutoCloseSeconds;
        Screen.SecondsLeft = (float)Math.Max(0, length - (now - Screen.ShownAt));
        if (Screen.SecondsLeft > 0 || length <= 0 && Screen.Format == AdFormat.Interstitial)
            return;
        if (Screen.Format == AdFormat.Rewarded && !Screen.Rewarded)
        {
            Screen.Rewarded = true;
            Events.RewardReceived?.Invoke(Screen.AdUnit);
        }
        CloseScreen();
    }
}
