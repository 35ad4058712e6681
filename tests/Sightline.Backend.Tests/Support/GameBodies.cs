/*
 * Builds the JSON bodies that the tests post to the backend. Defaults describe one ordinary device
 * and user, so a test names only the values it is about. Tracking wraps the objects made by Event,
 * and ValidFor picks a usable body by path. Each call returns a new object, which a test may
 * change without affecting others.
 */
using System.Text.Json.Nodes;

namespace Sightline.Backend.Tests.Support;

/// <summary>Request bodies as the game writes them: every key, in the game's order.</summary>
public static class GameBodies
{
    public const string BUNDLE = "com.vantry.sightline";

    /// <summary>
    /// With vtUid empty, the device id decides which user comes back; pass an id from an earlier
    /// reply to act as a game that already holds one.
    /// </summary>
    public static JsonObject Authen(string developerDeviceId = "device-1", string vtUid = "", string advertisingId = "ad-1") => new()
    {
        ["advertisingId"] = advertisingId,
        ["developerDeviceId"] = developerDeviceId,
        ["bundleId"] = BUNDLE,
        ["platform"] = "Android",
        ["country"] = "DE",
        ["device"] = "Desktop",
        ["osVersion"] = "Linux 6.1",
        ["vtUid"] = vtUid,
        ["facebookId"] = "",
    };

    public static JsonObject ConfigRequest(string vtUid = "uid-1") => new()
    {
        ["bundleId"] = BUNDLE,
        ["vtUid"] = vtUid,
        ["platform"] = "Android",
        ["buildNumber"] = 7,
    };

    /// <summary>
    /// Two calls with the same arguments make equal events, which the backend counts as a resend
    /// when they arrive in separate posts for one user and path. Vary the name, time, value or
    /// session to get distinct ones.
    /// </summary>
    public static JsonObject Event(string name, long timeInMs, string value = "", string session = "session-1") => new()
    {
        ["eventName"] = name,
        ["value"] = value,
        ["timeInMs"] = timeInMs,
        ["id"] = session,
        ["cfgId"] = "default_v1",
        ["appVersion"] = "1.0-7",
    };

    /// <summary>
    /// Events are cloned because a JsonNode can have only one parent. Without the clone, passing
    /// the same event twice or using it in a second batch would throw.
    /// </summary>
    public static JsonObject Tracking(string vtUid, params JsonObject[] events) => new()
    {
        ["bundleId"] = BUNDLE,
        ["country"] = "DE",
        ["device"] = "Desktop",
        ["platform"] = "Android",
        ["vtUid"] = vtUid,
        ["osVersion"] = "Linux 6.1",
        ["vtSdkVersion"] = "1.0.0",
        ["subMessages"] = new JsonArray(events.Select(e => (JsonNode)e.DeepClone()).ToArray()),
    };

    public static JsonObject PromoRequest(string vtUid = "uid-1", string bundleId = BUNDLE) => new()
    {
        ["vtUid"] = vtUid,
        ["platform"] = "Android",
        ["bundleId"] = bundleId,
    };

    /// <summary>
    /// Here "platform" is "FCM", not "Android" as in the other bodies.
    /// </summary>
    public static JsonObject Push(string token, string vtUid = "uid-1") => new()
    {
        ["token"] = token,
        ["platform"] = "FCM",
        ["vtUid"] = vtUid,
        ["bundleId"] = BUNDLE,
        ["country"] = "DE",
    };

    /// <summary>Any valid body for a token-checked path, to test what the path does before it reads the body.</summary>
    public static JsonObject ValidFor(string path) => path switch
    {
        "/player/auth" => Authen(),
        "/player/config" => ConfigRequest(),
        "/tracking/event" or "/tracking/xpromo" => Tracking("uid-1", Event("open", 1)),
        "/player/promo/fetch/v2" => PromoRequest(),
        "/player/push/registration" => Push("token-1"),
        _ => throw new ArgumentException($"no body known for {path}", nameof(path)),
    };
}
