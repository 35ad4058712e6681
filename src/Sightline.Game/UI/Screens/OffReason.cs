using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// Says why a button is off: under a coin button "Not enough coins" while the balance is short of the screen's
/// price, under a video button "No video available right now" while no rewarded video is loaded. A button that is
/// off for another moment (a reel spinning, a video playing) shows no reason.
/// </summary>
public sealed class OffReason : Behaviour
{
    public const string COINS = "coins";
    public const string VIDEO = "video";

    public Button? button;
    public GameObject? reasonLabel;
    public string kind = COINS;

    private ICoinOffer? _offer;

    protected override void Awake()
    {
        base.Awake();
        button ??= GetComponent<Button>();
        _offer = GetComponentInParent<ICoinOffer>();
    }

    public bool Showing => reasonLabel != null && reasonLabel.ActiveSelf;

    /// <summary>Why the button is off, or null when it is on or off for no lack of the player's.</summary>
    public static string? ReasonFor(string kind, bool interactable, int coins, int price, bool hasVideo)
    {
        if (interactable)
            return null;
        return kind switch
        {
            COINS when coins < price => COINS,
            VIDEO when !hasVideo => VIDEO,
            _ => null,
        };
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (reasonLabel == null)
            return;
        var coins = GameApplication.HasInstance ? GameApplication.Instance.coinCount : 0;
        var reason = ReasonFor(kind, button == null || button.Interactable, coins, _offer?.CoinPrice ?? 0,
            Game.Instance is { hasRewardedAds: true });
        var show = reason != null;
        if (reasonLabel.ActiveSelf != show)
            reasonLabel.SetActive(show);
    }
}
