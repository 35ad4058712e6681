using System.Text;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.Foundation.Records;
using Sightline.Game.Host;
using Sightline.Game.Services;
using Sightline.Game.Tests.Foundation;
using Vantry;

namespace Sightline.Game.Tests.Services;

/// <summary>
/// A fresh runtime on the manual clock, a data folder and an assets folder of the test's own, reset services
/// and a loopback backend. Web replies arrive in real time, so <see cref="Pump"/> steps frames without moving
/// the simulated clock until they are in; <see cref="Advance"/> moves simulated time.
/// </summary>
public abstract class ServiceTestBase : IDisposable
{
    protected const float Dt = 0.05f;
    protected readonly TempFolder Data = new();
    protected readonly TempFolder Assets = new();
    protected readonly LogCapture Log = new();
    protected readonly LoopbackBackend Backend;
    protected readonly TestBridge Bridge = new();
    protected GameInfo Info;
    protected readonly RoutineHost Host;
    private readonly string? _savedOverride = DataFolder.Override;
    private readonly string _savedRoot = Resources.Root;

    protected ServiceTestBase()
    {
        Runtime.Reset();
        Runtime.ThrowExceptions = true;
        DataFolder.Override = Data.Path;
        OfflineData.Close();
        Resources.Root = Assets.Path;
        Resources.ClearCache();
        VantrySDK.Bridge = Bridge;
        DeviceInfo.Instance.ResetState();
        RemoteConfig.Instance.ResetState();
        SocialAppEvents.Reset();
        PushMessaging.Reset();
        PlatformIdentity.AdvertisingIdRequest = null;
        Backend = new LoopbackBackend(DefaultReplies);
        Info = InfoFor(Backend.Url);
        Host = new GameObject("Host").AddComponent<RoutineHost>();
    }

    public virtual void Dispose()
    {
        // The online services' start hands the logger the user id; later tests must not sign their lines with it.
        Logger.UserIdSource = null;
        Runtime.ThrowExceptions = false;
        Runtime.Reset();
        Backend.Dispose();
        OfflineData.Close();
        DataFolder.Override = _savedOverride;
        Resources.Root = _savedRoot;
        Resources.ClearCache();
        VantrySDK.Bridge = new DesktopNativeBridge();
        Utils.Clock = TimeProvider.System;
        Log.Dispose();
        Data.Dispose();
        Assets.Dispose();
    }

    protected static GameInfo InfoFor(string url, string buildNumber = "7")
    {
        var info = new GameInfo
        {
            playerAuthAPI = "player/auth",
            remoteConfigAPI = "player/config",
            trackingEventAPI = "tracking/event",
            buildNumber = buildNumber,
            buildVersion = "1.2.0",
        };
        BackendSettings.Read([BackendSettings.URL_OPTION, url], "test-token", null).ApplyTo(info);
        return info;
    }

    protected virtual (int Status, string Body) DefaultReplies(ReceivedRequest request) => (200, "{}");

    /// <summary>Steps frames (simulated time standing still) until the condition holds; fails after 10 s of real time.</summary>
    protected static void Pump(Func<bool> condition, double realSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Runtime.Step(0f);
            Thread.Sleep(1);
        }
        Assert.True(condition(), $"not reached within {realSeconds} s");
    }

    /// <summary>Runs a routine to its end on the test's host.</summary>
    protected void Run(System.Collections.IEnumerator routine)
    {
        var done = false;
        Host.StartCoroutine(Wrap(routine, () => done = true));
        Pump(() => done);
    }

    private static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }

    /// <summary>Moves simulated time by seconds, a frame at a time.</summary>
    protected static void Advance(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Dt)
            Runtime.Step(Dt);
    }

    protected void WriteShippedConfig(params string[] levels)
    {
        var file = Assets.File(RemoteConfig.DEFAULT_CONFIG_PATH);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, NrbfRecordWriter.ToBytes(new GameConfig { cfgId = "shipped", levelsData = levels.ToList() }));
    }

    /// <summary>Level data files, so the named levels count as ones the game has.</summary>
    protected void WriteLevelFiles(params string[] levels)
    {
        foreach (var level in levels)
        {
            var file = Assets.File(Sightline.Game.Game.LEVEL_PATH + level + ".bytes");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, [1]);
        }
    }

    protected string DataFile(string name) => Data.File(name);

    protected static string Json(object o) => JsonRecords.ToJson(o);

    protected static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}

/// <summary>A behaviour that only runs the test's routines.</summary>
public sealed class RoutineHost : Behaviour
{
}

/// <summary>The native bridge as a test wants it: online or not, a country, installed apps, notices.</summary>
public sealed class TestBridge : INativeBridge
{
    public bool Online = true;
    public string Country = "de";
    public readonly HashSet<string> Installed = new();
    public readonly List<string> Notices = new();

    public bool IsNetworkReachable() => Online;
    public string GetCountryCode() => Country;
    public bool HasLaunchIntent(string bundleId) => Installed.Contains(bundleId);
    public void ShowNotice(string message) => Notices.Add(message);
}
