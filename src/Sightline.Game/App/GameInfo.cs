using Sightline.Engine;

namespace Sightline.Game.App;

/// <summary>
/// The build's settings, one asset per build ("Settings/GameInfo"): where the backend lives, the paths of its
/// services, keys and tokens, and the build's number and version. All values are text.
/// </summary>
public sealed class GameInfo : ScriptableObject
{
    public const string ASSET_PATH = "Settings/GameInfo";

    /// <summary>The backend's base address, Base64 of its UTF-8 text.</summary>
    public string apiURL = "";
    public string remoteConfigAPI = "";
    public string trackingConnectAPI = "";
    public string trackingEventAPI = "";
    public string playerAuthAPI = "";
    public string AppLovinKey = "";
    public string vantryToken = "";
    public string ggpPublicKey = "";
    public string iOSAppID = "";
    public string FBAppID = "";
    public string buildNumber = "";
    public string buildVersion = "";

    /// <summary>The version text of the settings screen: "v1.0.0(12)".</summary>
    public string VersionText() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "v{0}({1})", buildVersion, buildNumber);
}
