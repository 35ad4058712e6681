using System.Collections;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.Host;
using Sightline.Game.Services.Records;
using Sightline.Game.Services.Web;
using Vantry;

namespace Sightline.Game.Services;

/// <summary>
/// The device's identity: platform, advertising and device identifiers, model, OS, country, and the backend's
/// user identifier (kept under "VTUID" across runs).
/// </summary>
public sealed class DeviceInfo : Singleton<DeviceInfo>
{
    public const string TAG = "[DeviceInfo]";
    public const string VTUID_KEY = "VTUID";
    public const int REQUEST_TIMEOUT = 5;

    private string platform = "";
    private string advertisingID = "";
    private string developerDeviceID = "";
    /// <summary>
    /// 1 means that tracking is limited, 0 that it is allowed. It starts at 1, so the advertising
    /// identifier is not sent before the platform has allowed it.
    /// </summary>
    private int limitedAdTrackingInteger = 1;
    private string country = "";
    private string deviceModel = "";
    private string osVersion = "";
    private string vtUID = "";
    private bool isInitialized;
    private bool isRequestingVTUID;

    public string Platform => platform;
    public string AdvertisingID => advertisingID;
    public string DeveloperDeviceID => developerDeviceID;
    public int LimitedAdTrackingInteger => limitedAdTrackingInteger;
    public string DeviceModel => deviceModel;
    public string OsVersion => osVersion;
    public string VTUID => vtUID;
    public bool IsInitialized => isInitialized;
    public bool IsRequestingVTUID => isRequestingVTUID;

    public string Country
    {
        get
        {
            // An empty country counts as not known yet, so each read asks again until a code comes
            // back.
            if (!string.IsNullOrEmpty(country))
                return country;
            country = AskCountry("[DeviceInfo-country]");
            return country;
        }
    }

    /// <summary>Gathers the identity once; callback runs when the advertising identifier is known.</summary>
    public void Init(Action? callback)
    {
        // A repeated call returns without running its callback.
        if (isInitialized)
            return;
        // Set before the advertising identifier is there, so IsInitialized says that gathering has
        // begun, not that it has ended.
        isInitialized = true;
        deviceModel = PlatformIdentity.DeviceModel();
        developerDeviceID = PlatformIdentity.DeviceId();
        Logger.Important("Start Getting Country", TAG);
        country = AskCountry(TAG);
        Logger.Important("Getting Country: " + country, TAG);
        // The identifier of an earlier run is sent along with the next request and stays valid
        // here if that request fails.
        vtUID = OfflineData.GetString(VTUID_KEY, "");
        osVersion = PlatformIdentity.OsVersion();
        platform = "Android";
        var request = PlatformIdentity.AdvertisingIdRequest;
        if (request == null)
        {
            // With no source for the identifier, tracking counts as limited, and RequestingVTUID
            // therefore sends an empty string and not "UNKNOWN".
            limitedAdTrackingInteger = 1;
            advertisingID = "UNKNOWN";
            callback?.Invoke();
            return;
        }
        request((id, trackingEnabled, error) =>
        {
            advertisingID = id ?? "";
            limitedAdTrackingInteger = trackingEnabled ? 0 : 1;
            // An error is just logged; the callback still runs, so start-up does not stall on it.
            if (!string.IsNullOrEmpty(error))
                Logger.Error("[DeviceInfo]advertisingID error: " + error);
            callback?.Invoke();
        });
    }

    /// <summary>Asks the backend for the user identifier, then calls back with it (the old one on failure).</summary>
    public IEnumerator RequestingVTUID(GameInfo gameInfo, Action<string>? callback)
    {
        ArgumentNullException.ThrowIfNull(gameInfo);
        // A call made while a request is running ends at once, and its callback is not run.
        if (isRequestingVTUID)
            yield break;
        isRequestingVTUID = true;
        ServiceRequest? request = null;
        try
        {
            var url = Utils.ServiceURL(gameInfo.apiURL, gameInfo.playerAuthAPI);
            // Empties the field itself and not just the request, so AdvertisingID reads as empty
            // from here on.
            if (limitedAdTrackingInteger != 0)
                advertisingID = "";
            var body = new AuthenInfo
            {
                advertisingId = advertisingID,
                developerDeviceId = developerDeviceID,
                bundleId = Application.Identifier,
                platform = platform,
                country = country,
                device = deviceModel,
                osVersion = osVersion,
                vtUid = vtUID,
                facebookId = "",
            };
            request = Utils.GetRequest(url, "POST", gameInfo.vantryToken, Utils.GetBodyRawFromSerializeClass(body), REQUEST_TIMEOUT);
            yield return request.SendWebRequest();
            // A failed request or a status other than 200 leaves vtUID as it was. A 200 reply that
            // ReadVTUID cannot use turns it into an empty string, and the callback receives that.
            if (request.IsFailed)
                Logger.Error(request.ResponseCode + " - Authen Error with message: " + request.Error);
            else if (request.ResponseCode == 200)
            {
                var text = request.Text;
                Logger.Error(request.ResponseCode + "Authen response - Message: " + text);
                ReadVTUID(text);
            }
            callback?.Invoke(vtUID);
        }
        finally
        {
            // The finally block also runs when sending throws, so the flag cannot stay set and
            // block later requests.
            request?.Dispose();
            isRequestingVTUID = false;
        }
    }

    /// <summary>The longest user id the backend takes back in its calls.</summary>
    public const int MAX_VTUID_LENGTH = 128;

    private void ReadVTUID(string text)
    {
        vtUID = UserIdOf(text) ?? "";
        if (vtUID.Length > 0)
            OfflineData.SetString(VTUID_KEY, vtUID);
    }

    /// <summary>
    /// The user id in an identity reply, read the simple way: braces and quotes removed, split at colons; "vtuid"
    /// first, then the id. Null (logged) for anything else, and for an id the backend would refuse in every later
    /// call (empty, too long, odd characters): stored, it would cost every event of the profile from then on.
    /// </summary>
    public static string? UserIdOf(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var pieces = text.Replace("{", "").Replace("}", "").Replace("\"", "").Split(':');
        if (pieces.Length < 2 || pieces[0].ToLowerInvariant() != "vtuid")
        {
            Logger.Error("The identity reply holds no user id.");
            return null;
        }
        if (!IsUsableId(pieces[1]))
        {
            Logger.Error("The identity reply's user id is not usable (1 to " + MAX_VTUID_LENGTH + " letters, digits, '-', '_' or '.'); the stored one is kept.");
            return null;
        }
        return pieces[1];
    }

    private static bool IsUsableId(string id) =>
        id.Length is > 0 and <= MAX_VTUID_LENGTH && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <summary>
    /// Gives the code in upper case, "us" as "US". A null code or a failure gives an empty string,
    /// which makes the Country property ask again.
    /// </summary>
    private static string AskCountry(string errorTag)
    {
        try
        {
            return (VantrySDK.GetCountryCode() ?? "").ToUpperInvariant();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.Error(e.Message, errorTag);
            return "";
        }
    }

    /// <summary>Forgets everything gathered, as at process start (tests, and the debug console's reset).</summary>
    public void ResetState()
    {
        // The saved identifier is not touched, so a following Init loads it again.
        platform = advertisingID = developerDeviceID = country = deviceModel = osVersion = vtUID = "";
        limitedAdTrackingInteger = 1;
        isInitialized = isRequestingVTUID = false;
    }
}
