using Sightline.Game.Host;

namespace Sightline.Game.Foundation;

/// <summary>The few device queries the game asks of the operating system, through the platform's native bridge.</summary>
public static class VantrySDK
{
    public const string VERSION = "0.1.4";

    /// <summary>The platform's bridge, made on first use; tests set their own.</summary>
    public static INativeBridge Bridge
    {
        get => _bridge ??= new DesktopNativeBridge();
        set => _bridge = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static INativeBridge? _bridge;

    /// <summary>The text of the last notice asked for.</summary>
    public static string LastToast { get; private set; } = "";

    public static bool IsInternetConnected() => Bridge.IsNetworkReachable();

    public static string GetCountryCode() => Bridge.GetCountryCode();

    public static bool IsAppInstalled(string bundleID) => Bridge.HasLaunchIntent(bundleID);

    /// <summary>Desktop games don't share the audio output with other apps' sessions: always false.</summary>
    public static bool IsOtherAudioSourcesPlaying() => false;

    public static void ShowToast(string message)
    {
        LastToast = message ?? "";
        Bridge.ShowNotice(LastToast);
    }

    public static string GetVersion() => VERSION;

    /// <summary>There is no store review prompt on the desktop.</summary>
    public static void ShowReview()
    {
    }
}
