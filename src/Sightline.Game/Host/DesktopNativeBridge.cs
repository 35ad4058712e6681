using System.Globalization;
using System.Net.NetworkInformation;
using Sightline.Engine;
using Sightline.Game.Foundation;
using Vantry;

namespace Sightline.Game.Host;

/// <summary>
/// The native bridge on the desktop. Reachability comes from the network interfaces (and the engine's
/// <see cref="Application.InternetReachability"/>, so a host or a test can declare the machine offline), the
/// country from the system region. No phone apps live on a desktop, so an app counts as installed only when a setting lists its
/// id: the environment variable "SIGHTLINE_INSTALLED_APPS" or the key-value entry "INSTALLED_APPS", both
/// comma-separated. Notices go to <see cref="NoticeSink"/> (the game's notice overlay) and are kept, the latest
/// last, in <see cref="ShownNotices"/>.
/// </summary>
public sealed class DesktopNativeBridge : INativeBridge
{
    public const string INSTALLED_APPS_VARIABLE = "SIGHTLINE_INSTALLED_APPS";
    public const string INSTALLED_APPS_KEY = "INSTALLED_APPS";
    public const int MAX_KEPT_NOTICES = 32;

    private readonly Func<bool> _reachability;
    private readonly Func<string> _region;
    private readonly Func<string?> _installedApps;
    private readonly Queue<string> _notices = new();

    /// <param name="reachability">Defaults to the network interfaces.</param>
    /// <param name="region">Defaults to the system region's two-letter name.</param>
    /// <param name="installedApps">Defaults to the variable and the key-value entry, joined.</param>
    public DesktopNativeBridge(Func<bool>? reachability = null, Func<string>? region = null, Func<string?>? installedApps = null)
    {
        _reachability = reachability ?? InterfacesUp;
        _region = region ?? (() => RegionInfo.CurrentRegion.TwoLetterISORegionName);
        _installedApps = installedApps ?? InstalledAppsSetting;
    }

    /// <summary>Where notices are shown; set by the notice overlay.</summary>
    public Action<string>? NoticeSink { get; set; }

    /// <summary>The notices shown so far (the last <see cref="MAX_KEPT_NOTICES"/>), oldest first.</summary>
    public IReadOnlyCollection<string> ShownNotices => _notices;

    public bool IsNetworkReachable() => _reachability();

    public string GetCountryCode()
    {
        var code = _region() ?? "";
        // The invariant region ("IV") and odd names are no country.
        return code.Length == 2 && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]) && code != "IV"
            ? code
            : "";
    }

    public bool HasLaunchIntent(string bundleId)
    {
        if (string.IsNullOrWhiteSpace(bundleId))
            return false;
        var listed = _installedApps();
        return !string.IsNullOrEmpty(listed)
               && listed.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
                   .Contains(bundleId.Trim(), StringComparer.Ordinal);
    }

    public void ShowNotice(string message)
    {
        message ??= "";
        _notices.Enqueue(message);
        while (_notices.Count > MAX_KEPT_NOTICES)
            _notices.Dequeue();
        Logger.Info("Toast: " + message, "[VantrySDK]");
        NoticeSink?.Invoke(message);
    }

    private static bool InterfacesUp()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
            return false;
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    private static string? InstalledAppsSetting() =>
        Environment.GetEnvironmentVariable(INSTALLED_APPS_VARIABLE) + "," + OfflineData.GetString(INSTALLED_APPS_KEY, "");
}
