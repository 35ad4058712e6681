/*
 * Answers the boot's service calls from memory, so a test can follow a boot without a network, a
 * device or real configuration files. Calls that act are appended to one shared list in the order
 * they happen, and tests compare that list with the sequence they expect. The routines hand their
 * result to the callback and end without yielding a value. Being iterators, they log and call back
 * when first stepped, not when the method is called.
 */
using System.Collections;
using Sightline.Game.App;

namespace Sightline.Game.Tests.Boot;

/// <summary>
/// Boot services that write each call into <see cref="Calls"/>. The device callback is held until the test
/// releases it (so a test decides how long the boot's work takes); the network state and the stored identifier
/// are settings.
/// </summary>
public sealed class RecordingBootServices : BootServices
{
    public readonly List<string> Calls = new();
    public bool online;
    public string vtuid = "";
    public bool holdDevice;
    public Action? heldDeviceCallback;
    public GameConfig config = new() { levelsData = new List<string> { "level_01" } };
    /// <summary>Thrown from the offline configuration's routine, when set.</summary>
    public Exception? offlineConfigError;

    public override void InitAdMonitoring() => Calls.Add("InitAdMonitoring");
    public override void InitAttribution() => Calls.Add("InitAttribution");
    public override void InitTracking(GameInfo gameInfo) => Calls.Add("InitTracking");
    /// <summary>
    /// A null value leaves out the equals sign: ("start", null) is logged as "event start" and
    /// ("start", "1") as "event start=1".
    /// </summary>
    public override void SendEvent(string name, string? value = null) => Calls.Add(value == null ? "event " + name : $"event {name}={value}");
    public override void SetTrackingVTUID(string id) => Calls.Add("SetTrackingVTUID " + id);
    public override void SetTrackingCfgId(string cfgId) => Calls.Add("SetTrackingCfgId " + cfgId);
    /// <summary>
    /// Reading the identifier or the network state leaves no entry in the list, so expected
    /// sequences need not allow for such reads.
    /// </summary>
    public override string VTUID => vtuid;
    public override bool IsInternetConnected() => online;
    public override void TurnOffAds() => Calls.Add("TurnOffAds");
    public override void InitializeMediation(string sdkKey) => Calls.Add("InitializeMediation");
    public override void SetAdsFrequency(AdsFrequencyDef? frequency) => Calls.Add("SetAdsFrequency");

    public override void DeviceInit(Action callback)
    {
        Calls.Add("DeviceInit");
        if (holdDevice)
            heldDeviceCallback = callback;
        else
            callback();
    }

    /// <summary>
    /// Clears the field before invoking, so a callback that starts device initialisation again can
    /// store a new held callback without losing it. A second release with nothing held does
    /// nothing.
    /// </summary>
    public void ReleaseDevice()
    {
        var callback = heldDeviceCallback;
        heldDeviceCallback = null;
        callback?.Invoke();
    }

    public override IEnumerator RequestingVTUID(GameInfo gameInfo, Action<string> callback)
    {
        Calls.Add("RequestingVTUID");
        callback("vt-new");
        yield break;
    }

    public override IEnumerator StartLoadingConfig(GameInfo gameInfo, Action<GameConfig> callback)
    {
        Calls.Add("StartLoadingConfig");
        callback(config);
        yield break;
    }

    public override IEnumerator LoadOfflineConfig(Action<GameConfig> callback, bool forceLoadDefault)
    {
        Calls.Add("LoadOfflineConfig force=" + forceLoadDefault);
        // The throw happens inside the iterator, so it surfaces from the first step of the
        // routine, after the call is logged and before the callback could run.
        if (offlineConfigError != null)
            throw offlineConfigError;
        callback(config);
        yield break;
    }

    public override IEnumerator StartCheckingNewConfig(GameInfo gameInfo, Action<GameConfig> callback)
    {
        Calls.Add("StartCheckingNewConfig");
        callback(config);
        yield break;
    }
}
