using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Host;

/// <summary>
/// What the stand-in ad network shows: a strip at the bottom for the banner, and over everything a full-screen
/// ad with a close button, drawn like the game's own screens (a framed panel over a dimmed window) and in the
/// player's language; a rewarded video also counts down the seconds to its reward, and only it has that line.
/// Built from interface widgets, so the window draws it and a player (or the bot) closes it with a tap.
/// </summary>
public sealed class AdScreenOverlay : Behaviour
{
    public const int SORTING_ORDER = 1000;
    public const string FONT = "Fonts/DejaVuSans-Bold";

    private static readonly Color FRAME = new(1f, 0.69f, 0.13f, 0.85f);
    private static readonly Color BODY = new(0.055f, 0.078f, 0.125f, 0.97f);
    private static readonly Color TITLE = new(1f, 0.69f, 0.13f, 1f);

    private AdNetwork? _network;
    private GameObject? _banner;
    private GameObject? _screen;
    private Text? _bannerLabel;
    private Text? _title;
    private Text? _countdown;
    private int _shownSeconds = int.MinValue;
    private AdScreen? _shownAd;

    public GameObject? ScreenObject => _screen;
    public GameObject? BannerObject => _banner;

    /// <summary>The line under the picture: the reward countdown of a rewarded video, empty for an interstitial.</summary>
    public string RewardLine => _countdown?.Value ?? "";

    public string TitleLine => _title?.Value ?? "";

    /// <summary>The close button of the ad on screen (tests and the bot press it).</summary>
    public Button? CloseButton { get; private set; }

    public void Attach(AdNetwork network) => _network = network;

    protected override void Awake()
    {
        base.Awake();
        GameObject.AddComponent<RectTransform>();
        GameObject.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        GameObject.AddComponent<CanvasScaler>().Expand = true;
        _banner = Panel("Banner", Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 150), BODY);
        // The strip only shows; taps go through to the level beneath, so it never swallows a walk order.
        _banner.GetComponent<Image>()!.RaycastTarget = false;
        var edge = Panel("Edge", _banner.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 6), FRAME);
        edge.GetComponent<Image>()!.RaycastTarget = false;
        _bannerLabel = Label("Label", _banner.Transform, "", 44);
        _banner.SetActive(false);
        // The strip covers the bottom of the window: the HUD keeps its buttons above it.
        var strip = _banner.GetComponent<RectTransform>()!;
        UI.ScreenInsets.SetBottom(this, () => _banner.ActiveInHierarchy ? strip.ScreenRect.Height : 0f);

        _screen = Panel("Screen", Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Color(0.02f, 0.03f, 0.05f, 0.94f));
        var frame = Panel("Panel", _screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(948, 760), FRAME);
        var body = Panel("Body", frame.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(940, 752), BODY);
        _title = Label("Title", body.Transform, "", 72);
        _title.Color = TITLE;
        Place(_title, new Vector2(0, 250), new Vector2(880, 120));
        var picture = Panel("Picture", body.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(220, 220), Color.White);
        var image = picture.GetComponent<Image>()!;
        image.Sprite = UIAssets.LoadSprite("Textures/Icons/ui_video");
        image.RaycastTarget = false;
        picture.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 20);
        _countdown = Label("Countdown", body.Transform, "", 52);
        Place(_countdown, new Vector2(0, -230), new Vector2(880, 100));

        var close = Panel("Close", _screen.Transform, Vector2.One, Vector2.One, new Vector2(140, 140), new Color(0.17f, 0.21f, 0.29f, 0.96f));
        var rect = close.GetComponent<RectTransform>()!;
        rect.Pivot = Vector2.One;
        rect.AnchoredPosition = new Vector2(-30, -30);
        var cross = Panel("X", close.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(80, 80), Color.White);
        cross.GetComponent<Image>()!.Sprite = UIAssets.LoadSprite("Textures/Icons/ui_close");
        cross.GetComponent<Image>()!.RaycastTarget = false;
        CloseButton = close.AddComponent<Button>();
        CloseButton.OnClick.AddListener(() => _network?.CloseScreen());
        _screen.SetActive(false);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (_network == null)
            return;
        var showBanner = _network.BannerVisible;
        if (_banner!.ActiveSelf != showBanner)
        {
            _banner.SetActive(showBanner);
            if (showBanner)
                SetText(_bannerLabel, Localized("AD_TITLE", "Advertisement"));
        }

        var ad = _network.Screen;
        if (_screen!.ActiveSelf != (ad != null))
            _screen.SetActive(ad != null);
        if (ad == null)
        {
            _shownAd = null;
            return;
        }
        var rewarded = ad.Format == AdFormat.Rewarded;
        if (!ReferenceEquals(ad, _shownAd))
        {
            // A new ad: every line is set afresh, so nothing of the ad before (its countdown) stays on screen.
            _shownAd = ad;
            _shownSeconds = int.MinValue;
            SetText(_title, rewarded ? Localized("AD_REWARDED_TITLE", "Rewarded video") : Localized("AD_TITLE", "Advertisement"));
            SetText(_countdown, "");
        }
        if (!rewarded)
            return;
        var seconds = ad.Rewarded ? 0 : Math.Max(1, (int)MathF.Ceiling(ad.SecondsLeft));
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        if (seconds == 0)
        {
            SetText(_countdown, Localized("AD_REWARD_READY", "Reward earned!"));
            return;
        }
        // The texts' shared "value" leaf holds a number with a fraction (a stat, a countdown).
        Sightline.Game.Contexts.Context.Scratch.SetData("value", (float)seconds);
        SetText(_countdown, Localized("AD_REWARD_IN", "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s"));
    }

    // The game's text when the language is loaded; the English line when the network runs on its own (tests).
    private static string Localized(string key, string fallback)
    {
        if (!App.GameApplication.HasInstance || Sightline.Game.Contexts.Context.Root.Exists("s") is not { } texts || !texts.TryGetValue(key, out string? _))
            return fallback;
        return App.GameApplication.Instance.GetLocalizedText("[" + key + "]");
    }

    private static void SetText(Text? text, string value)
    {
        if (text == null)
            return;
        if (App.GameApplication.HasInstance && App.GameApplication.Instance.GetFont() is { } font)
            text.Font = font;
        text.Value = value;
    }

    private static void Place(Text text, Vector2 position, Vector2 size)
    {
        var rect = text.GameObject.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }

    private static GameObject Panel(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2((anchorMin.X + anchorMax.X) / 2, (anchorMin.Y + anchorMax.Y) / 2);
        rect.SizeDelta = size;
        go.AddComponent<Image>().Color = color;
        return go;
    }

    private static Text Label(string name, Transform parent, string value, int size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var text = go.AddComponent<Text>();
        text.Font = Resources.Load<Font>(FONT);
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 1f, 1f, 1f);
        text.Value = value;
        return text;
    }
}
