/*
 * Picks the game's configuration from three sources: the backend's current file, the saved copy
 * and the shipped one. StartLoadingConfig posts who is asking and gets back an address. An address
 * that differs from the stored one goes to LoadOnlineConfig, and every other outcome goes to
 * LoadOfflineConfig, which hands over to LoadDefaultConfig when the saved copy can't serve. The
 * saved file and the address under CONFIG_URL_KEY describe each other, so the order in which they
 * are written matters. One flag keeps requests from overlapping, and another ends the repeated
 * checks.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.Services.Records;
using Sightline.Game.Services.Web;
using Vantry;

namespace Sightline.Game.Services;

/// <summary>
/// The remote configuration: asks the backend for the address of the current configuration file, downloads it
/// when it changed and keeps it as "save.bin"; falls back to the saved copy or the shipped "Config/data.bin".
/// Every routine that does not drop out at its start ends in exactly one callback.
/// </summary>
public sealed class RemoteConfig : Singleton<RemoteConfig>
{
    public const string TAG = "[RemoteConfig]";
    public const string SAVE_FILE = "save.bin";
    /// <summary>
    /// Key of the address the saved file was downloaded from; its value is empty once the shipped
    /// configuration has been saved instead.
    /// </summary>
    public const string CONFIG_URL_KEY = "ConfigURL";
    public const string DEFAULT_CONFIG_PATH = "Config/data.bin";
    public const string PROXY_API = "game/proxy?link=";
    /// <summary>
    /// Applies to each request on its own: the configuration request, the download and the proxy
    /// retry can each wait this long in turn.
    /// </summary>
    public const int REQUEST_TIMEOUT = 5;

    /// <summary>
    /// Also true without a download, when the backend confirmed the saved copy or answered 200 with
    /// no usable address.
    /// </summary>
    private bool isOnlineConfigLoaded;
    private bool isRequestingConfig;

    public bool IsOnlineConfigLoaded => isOnlineConfigLoaded;
    public bool IsRequestingConfig => isRequestingConfig;

    /// <summary>
    /// Once the online flag is set this ends without calling back; until then each call makes a new
    /// attempt.
    /// </summary>
    public IEnumerator StartCheckingNewConfig(GameInfo gameInfo, Action<GameConfig> callbackRes)
    {
        if (!isOnlineConfigLoaded)
            yield return StartLoadingConfig(gameInfo, callbackRes);
    }

    /// <summary>
    /// A call made while another is running ends at once and its callback is never invoked, so a
    /// caller must not wait for it.
    /// </summary>
    public IEnumerator StartLoadingConfig(GameInfo gameInfo, Action<GameConfig> callbackRes)
    {
        ArgumentNullException.ThrowIfNull(gameInfo);
        if (isRequestingConfig)
            yield break;
        isRequestingConfig = true;
        try
        {
            // True when the stored build number differs, for example "41" stored and "42" running.
            // The failure paths then skip the saved copy, but a confirmed address still uses it.
            var forceLoadDefault = OfflineData.GetString(Boot.BUILD_NUMBER_KEY, "") != gameInfo.buildNumber;
            var url = Utils.ServiceURL(gameInfo.apiURL, gameInfo.remoteConfigAPI);
            // Text that is not a number leaves 0, and the request is still sent.
            int.TryParse(gameInfo.buildNumber, NumberStyles.Integer, CultureInfo.InvariantCulture, out var buildNumber);
            var body = new RemoteConfigRequestInfo
            {
                bundleId = Application.Identifier,
                vtUid = DeviceInfo.Instance.VTUID,
                platform = DeviceInfo.Instance.Platform,
                buildNumber = buildNumber,
            };
            using var request = Utils.GetRequest(url, "POST", gameInfo.vantryToken, Utils.GetBodyRawFromSerializeClass(body), REQUEST_TIMEOUT);
            yield return request.SendWebRequest();
            if (request.IsFailed)
            {
                Logger.Error("Error: " + request.Error);
                yield return LoadOfflineConfig(callbackRes, forceLoadDefault);
                yield break;
            }
            // The online flag is not touched here or on a failed request, so a later check can ask
            // again.
            if (request.ResponseCode != 200)
            {
                yield return LoadOfflineConfig(callbackRes, forceLoadDefault);
                yield break;
            }
            var reply = ParseReply(request.Text);
            var storedUrl = OfflineData.GetString(CONFIG_URL_KEY, "");
            if (reply != null && reply.message.Contains("http", StringComparison.Ordinal) && reply.message != storedUrl)
                yield return LoadOnlineConfig(gameInfo, reply.message, callbackRes, forceLoadDefault);
            else
            {
                // The backend confirmed the saved copy (or gave nothing usable, then the shipped one counts).
                isOnlineConfigLoaded = true;
                // False only when the reply repeats the stored address, which makes the saved copy
                // current. Otherwise the shipped configuration replaces it and the stored address
                // is cleared.
                var force = reply == null || !reply.message.Contains("http", StringComparison.Ordinal);
                yield return LoadOfflineConfig(callbackRes, force);
            }
        }
        finally
        {
            isRequestingConfig = false;
        }
    }

    private IEnumerator LoadOnlineConfig(GameInfo gameInfo, string url, Action<GameConfig> callbackRes, bool forceLoadDefault)
    {
        string result;
        using (var download = new ServiceRequest(url, "GET") { Timeout = REQUEST_TIMEOUT })
        {
            yield return download.SendWebRequest();
            if (download.IsFailed)
            {
                Logger.Error("Error: " + download.Error + " - url: " + url);
                // An iterator can't return a value, so the nested routine hands its text over
                // through this local; it stays empty when the retry fails.
                var proxied = "";
                yield return RetryingWithProxyURL(gameInfo, url, text => proxied = text);
                result = proxied;
            }
            else
                result = download.Text;
        }
        if (string.IsNullOrEmpty(result))
        {
            yield return LoadOfflineConfig(callbackRes, forceLoadDefault);
            yield break;
        }
        var config = ParseConfig(result);
        if (config == null)
        {
            isOnlineConfigLoaded = false;
            yield return LoadOfflineConfig(callbackRes, forceLoadDefault);
            yield break;
        }
        // The address is stored only after the file is written. If the write fails the old address
        // stays, so the new one still differs and is downloaded at the next request.
        if (Utils.SaveFile(config, SAVE_FILE))
            OfflineData.SetString(CONFIG_URL_KEY, url);
        else
            Utils.DeleteSaveFile(SAVE_FILE);
        // The callback runs before the flag is set, so code inside it still reads the earlier
        // value of IsOnlineConfigLoaded.
        callbackRes(config);
        isOnlineConfigLoaded = true;
    }

    private static IEnumerator RetryingWithProxyURL(GameInfo gameInfo, string url, Action<string> callbackDone)
    {
        // Escaping keeps any "?" or "&" of the address inside the link parameter instead of
        // splitting the proxy's own query.
        var proxy = Utils.ServiceURL(gameInfo.apiURL, PROXY_API) + Uri.EscapeDataString(url);
        using var request = new ServiceRequest(proxy, "GET") { Timeout = REQUEST_TIMEOUT };
        yield return request.SendWebRequest();
        if (request.IsFailed)
        {
            Logger.Error(request.Error, "[ProxyRetry-RemoteConfig]");
            callbackDone("");
        }
        else
            callbackDone(request.Text);
    }

    public IEnumerator LoadOfflineConfig(Action<GameConfig> callbackRes, bool forceLoadDefault)
    {
        if (!forceLoadDefault && Utils.IsSaveFileExist(SAVE_FILE))
        {
            GameConfig? saved = null;
            var unreadable = false;
            try
            {
                saved = Utils.LoadFile<GameConfig>(SAVE_FILE);
            }
            catch (Exception e) when (e is System.Runtime.Serialization.SerializationException or NotSupportedException)
            {
                Logger.Error(e.Message);
            }
            catch (Exception e) when (StorageWarning.IsStorageFault(e))
            {
                // The disk would not give the file back: that says nothing about the file, which stays as it is.
                Logger.Error("The saved configuration can't be read now (" + e.Message.TrimEnd('.') + "); the shipped one is used this time.", TAG);
                unreadable = true;
            }
            if (saved != null && LevelNames.KeepPlayable(saved, "The saved configuration"))
            {
                callbackRes(saved);
                yield break;
            }
            // A damaged or unplayable file is deleted. One the disk refused is kept, and keepSaved
            // stops the shipped configuration from overwriting it.
            if (!unreadable)
                Utils.DeleteSaveFile(SAVE_FILE);
            yield return LoadDefaultConfig(callbackRes, keepSaved: unreadable);
            yield break;
        }
        yield return LoadDefaultConfig(callbackRes, keepSaved: false);
    }

    private static IEnumerator LoadDefaultConfig(Action<GameConfig> callbackRes, bool keepSaved)
    {
        GameConfig? shipped = null;
        yield return Utils.GetStreamingAssetData<GameConfig>(DEFAULT_CONFIG_PATH, config => shipped = config);
        // Without a usable shipped copy the game still gets every level file it has, in name order.
        var config = shipped != null && LevelNames.KeepPlayable(shipped, "The shipped configuration") ? shipped : BootServices.LoadDefaultConfig();
        callbackRes(config);
        // Leaves both the file and its stored address alone, so they still match when the disk
        // gives the file back.
        if (keepSaved)
            yield break;
        // If the write fails the old file goes too, so a configuration just passed over can't
        // return at the next load.
        if (!Utils.SaveFile(config, SAVE_FILE))
            Utils.DeleteSaveFile(SAVE_FILE);
        // With no address stored, the next usable one from the backend counts as new and is
        // downloaded.
        OfflineData.SetString(CONFIG_URL_KEY, "");
    }

    // A file that is not a configuration, or lists no level the game has, is refused (logged): the game can't play
    // nothing. Levels it does not have are left out of the rest, before the file is saved.
    private static GameConfig? ParseConfig(string text)
    {
        try
        {
            var config = JsonRecords.FromJson<GameConfig>(text) ?? throw new JsonException("The configuration file is empty.");
            // These throws end in the catch below, so each refusal is logged once and reaches the
            // caller as null.
            if (config.levelsData == null || config.levelsData.Count == 0)
                throw new JsonException("The configuration file lists no level.");
            if (!LevelNames.KeepPlayable(config, "The configuration file"))
                throw new JsonException("The configuration file lists no level the game has.");
            return config;
        }
        catch (JsonException e)
        {
            Logger.Error(e.Message, TAG);
            return null;
        }
    }

    private static ResponseData? ParseReply(string text)
    {
        try
        {
            // Malformed JSON, a JSON null and a null message all give null, so callers can use
            // message without checking it.
            return JsonRecords.FromJson<ResponseData>(text) is { message: not null } reply ? reply : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Forgets this run's state (tests).</summary>
    public void ResetState()
    {
        // Clears only the flags in memory; the saved file and its stored address remain.
        isOnlineConfigLoaded = false;
        isRequestingConfig = false;
    }
}
