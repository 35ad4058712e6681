using System.Collections;
using Sightline.Engine;
using Sightline.Game.Foundation;
using Sightline.Game.Play;
using Vantry;

namespace Sightline.Game.App;

/// <summary>
/// Every online-service call the boot makes, one overridable method each. This default set works offline and
/// completes at once: the device is ready straight away, no identity is asked for, and each configuration
/// routine delivers the shipped default copy ("Config/data.bin"; without it, a configuration listing the level
/// files under "Levels/"). The online services replace it through <see cref="Boot.Services"/>.
/// </summary>
public class BootServices
{
    public const string DEFAULT_CONFIG_PATH = "Config/data.bin";

    // ---- creation ----

    /// <summary>The ad-monitoring wrapper's start.</summary>
    public virtual void InitAdMonitoring() { }

    /// <summary>The attribution wrapper's start.</summary>
    public virtual void InitAttribution() { }

    /// <summary>Event tracking's start with the build settings.</summary>
    public virtual void InitTracking(GameInfo gameInfo) { }

    // ---- tracking ----

    /// <summary>Calls back once the social SDK is active; offline that is now.</summary>
    public virtual void FBAppActive(Action callback) => callback();

    public virtual void SendEvent(string name, string? value = null) => GameHooks.SendEvent?.Invoke(name, value ?? "");

    public virtual void SetTrackingVTUID(string vtuid) { }

    public virtual void SetTrackingCfgId(string cfgId) { }

    // ---- device identity ----

    /// <summary>Gathers the device's identity and calls back exactly once.</summary>
    public virtual void DeviceInit(Action callback) => callback();

    /// <summary>The backend user identifier known so far ("" when none).</summary>
    public virtual string VTUID => "";

    public virtual bool IsInternetConnected() => VantrySDK.IsInternetConnected();

    /// <summary>Asks the backend for a user identifier; offline there is nothing to ask.</summary>
    public virtual IEnumerator RequestingVTUID(GameInfo gameInfo, Action<string> callback)
    {
        yield break;
    }

    // ---- remote configuration ----

    public virtual IEnumerator StartLoadingConfig(GameInfo gameInfo, Action<GameConfig> callback) => LoadOfflineConfig(callback, false);

    public virtual IEnumerator LoadOfflineConfig(Action<GameConfig> callback, bool forceLoadDefault)
    {
        callback(LoadDefaultConfig());
        yield break;
    }

    /// <summary>The background check when the network comes back; offline there is nothing newer.</summary>
    public virtual IEnumerator StartCheckingNewConfig(GameInfo gameInfo, Action<GameConfig> callback)
    {
        yield break;
    }

    // ---- other services ----

    public virtual IEnumerator CrossPromoLoadDefaultData()
    {
        yield break;
    }

    public virtual void CheckCrossPromoLink(GameInfo gameInfo) { }

    public virtual void SetupPushInfo(GameInfo gameInfo, string vtuid) { }

    public virtual void SetAdMonitoringUserId(string vtuid) { }

    public virtual void SetMediationUserID(string vtuid) { }

    public virtual void SetAdsFrequency(AdsFrequencyDef? frequency) { }

    public virtual void TurnOffAds() { }

    public virtual void InitializeMediation(string sdkKey) { }

    /// <summary>Opens the ad mediation's own debugger screen (the debug console's "show_mediation").</summary>
    public virtual void ShowMediationDebugger() => Logger.Info("No ad mediation runs; there is no mediation debugger to show.");

    /// <summary>
    /// The shipped default configuration (without the levels the game does not have); when it is missing, damaged
    /// or names no level the game has, a default one with every level file under "Levels/" in name order, so the
    /// game still has something to play.
    /// </summary>
    public static GameConfig LoadDefaultConfig()
    {
        var path = Utils.StreamingAssetPath(DEFAULT_CONFIG_PATH);
        if (File.Exists(path))
        {
            try
            {
                var shipped = Utils.LoadFileFullPath<GameConfig>(path);
                if (shipped != null && LevelNames.KeepPlayable(shipped, "The shipped configuration"))
                    return shipped;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Runtime.Serialization.SerializationException or NotSupportedException)
            {
                Logger.Error(e.Message, GameApplication.EXCEPTION_TAG);
            }
        }
        return new GameConfig { levelsData = ShippedLevelNames() };
    }

    private static List<string> ShippedLevelNames()
    {
        var folder = Path.Combine(Resources.Root, Game.LEVEL_PATH);
        var names = new List<string>();
        if (!Directory.Exists(folder))
            return names;
        foreach (var file in Directory.EnumerateFiles(folder, "*.bytes"))
            names.Add(Path.GetFileNameWithoutExtension(file));
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
