using System.Text.RegularExpressions;
using Sightline.Engine;
using Sightline.Game.Foundation;

namespace Sightline.Game.Services.CrossPromotion;

/// <summary>
/// Store links of promoted games. An application id comes from the backend, so it is checked to be an id
/// (dot-separated names of letters, digits and "_") before it goes into a link; the campaign id is escaped. On
/// the desktop the store link becomes the web store's page, opened in the browser, or shown as a notice where
/// no browser can be opened.
/// </summary>
public static partial class StoreLink
{
    public const string MARKET_FORMAT = "market://details?id={0}";
    public const string MARKET_REFERRER_FORMAT = "market://details?id={0}&referrer=campaign_id%253D{1}";
    public const string WEB_STORE = "https://play.google.com/store/apps/details";

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex BundleIdPattern();

    public static bool IsValidBundleId(string? bundleId) => bundleId is { Length: > 0 and <= 255 } && BundleIdPattern().IsMatch(bundleId);

    /// <summary>The market link of a game with an optional campaign, or null when the id is not an application id.</summary>
    public static string? For(string? bundleId, string? campaignId)
    {
        if (!IsValidBundleId(bundleId))
            return null;
        return string.IsNullOrEmpty(campaignId)
            ? string.Format(MARKET_FORMAT, bundleId)
            : string.Format(MARKET_REFERRER_FORMAT, bundleId, Uri.EscapeDataString(campaignId));
    }

    /// <summary>The web store page of a market link ("market://details?..." keeps its query).</summary>
    public static string ToWebPage(string marketLink)
    {
        var query = marketLink.IndexOf('?');
        return query < 0 ? WEB_STORE : WEB_STORE + marketLink[query..];
    }

    private static Action<string>? _browser;
    private static Action<string>? _wrapper;

    /// <summary>
    /// Puts store links in front of the host's link opener, so every "market://" link (promotions, the rate
    /// screen) opens the web store page; other links go to the host's opener as before.
    /// </summary>
    public static void Install()
    {
        if (Application.OpenUrlHandler != null && Application.OpenUrlHandler == _wrapper)
            return;
        _browser = Application.OpenUrlHandler;
        Application.OpenUrlHandler = _wrapper ??= url =>
        {
            if (url.StartsWith("market://", StringComparison.OrdinalIgnoreCase))
                Open(url);
            else if (_browser != null)
                _browser(url);
            else
                Sightline.Engine.Debug.Log($"OpenURL: {url}");
        };
    }

    /// <summary>Opens the web store page of a market link, or shows it as a notice when there is no browser.</summary>
    public static void Open(string marketLink)
    {
        var page = ToWebPage(marketLink);
        var current = Application.OpenUrlHandler;
        var browser = current != null && current == _wrapper ? _browser : current;
        if (browser != null)
            browser(page);
        else
            VantrySDK.ShowToast(page);
    }
}
