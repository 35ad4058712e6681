namespace Sightline.Game.Host;

/// <summary>The device queries the game asks of the platform it runs on.</summary>
public interface INativeBridge
{
    /// <summary>Whether the platform reports a network as reachable.</summary>
    bool IsNetworkReachable();

    /// <summary>The device's two-letter country code, or "" when none is known.</summary>
    string GetCountryCode();

    /// <summary>Whether another app with this id can be launched.</summary>
    bool HasLaunchIntent(string bundleId);

    /// <summary>Shows a short notice; returns at once.</summary>
    void ShowNotice(string message);
}
