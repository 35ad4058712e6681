using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Host;

/// <summary>
/// What the stand-in ad network shows: a strip at the bottom for the banner, and over everything a full-screen
/// ad with a close button; a rewarded video also counts down the seconds to its reward. Built from interface
/// widgets, so the window draws it and a player (or the bot) closes it with a tap.
/// </summary>
public sealed class AdScreenOverlay : Behaviour
{
    public const int SORTING_ORDER = 1000;
    public const string FONT = "Fonts/DejaVuSans-Bold";

    private AdNetwork? _network;
    private GameObject? _banner;
    private GameObject? _screen;
    private Text? _title;
    private Text? _countdown;
    private int _shownSeconds = -1;

    public GameObject? ScreenObject => _screen;
    public GameObject? BannerObject => _banner;

    /// <summary>The close button of the ad on screen (tests and the bot press it).</summary>
    public Button? CloseButton { get; private set; }

    public void Attach(AdNetwork network) => _network = network;

    protected override void Awake()
    {
        base.Awake();
        GameObject.AddComponent<RectTransform>();
        GameObject.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        GameObject.AddComponent<CanvasScaler>();
        _banner = Panel("Banner", Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 150), new Color(0.38f, 0.59f, 0.81f, 1f));
        // The strip only shows; taps go through to the level beneath, so it never swallows a walk order.
        _banner.GetComponent<Image>()!.RaycastTarget = false;
        Label("Label", _banner.Transform, "Advertisement", 44);
        _banner.SetActive(false);
        _screen = Panel("Screen", Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Color(0.05f, 0.06f, 0.09f, 0.97f));
        _title = Label("Title", _screen.Transform, "", 64);
        _countdown = Label("Countdown", _screen.Transform, "", 48);
        ((RectTransform)_countdown.GameObject.GetComponent<RectTransform>()!).AnchoredPosition = new Vector2(0, -160);
        var close = Panel("Close", _screen.Transform, Vector2.One, Vector2.One, new Vector2(140, 140), new Color(0.9f, 0.9f, 0.9f, 1f));
        var rect = close.GetComponent<RectTransform>()!;
        rect.Pivot = Vector2.One;
        rect.AnchoredPosition = new Vector2(-30, -30);
        Label("X", close.Transform, "X", 72).Color = new Color(0f, 0f, 0f, 1f);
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
            _banner.SetActive(showBanner);
        // The strip covers the bottom of the window: the HUD keeps its buttons above it.
        UI.ScreenInsets.Bottom = showBanner ? _banner.GetComponent<RectTransform>()!.ScreenRect.Height : 0f;
        var ad = _network.Screen;
        if (_screen!.ActiveSelf != (ad != null))
        {
            _screen.SetActive(ad != null);
            _shownSeconds = -1;
        }
        if (ad == null)
            return;
        _title!.Value = ad.Format == AdFormat.Rewarded ? "Rewarded video" : "Advertisement";
        var seconds = ad.Format == AdFormat.Rewarded ? (int)MathF.Ceiling(ad.SecondsLeft) : -1;
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown!.Value = seconds >= 0 ? "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s" : "";
        }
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
