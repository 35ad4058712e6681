/*
 * Record types that the JSON, save file and saved record tests write and read back; their fields
 * span numbers, text, enums, arrays, lists and nested records.
 */
namespace Sightline.Game.Tests.Foundation;

// Record shapes like the ones the game saves: a remote configuration and a queue of analytics events.

public class SampleFrequency
{
    public int Interstitial = 30;
    public int RetryTime = 5;
}

public enum SampleMode
{
    Off,
    Slow,
    Fast,
}

public class SampleConfig
{
    public string cfgId = "localConfig";
    public string debugCode = "";
    public bool skipEndLevelAds;
    public SampleFrequency? adsFrequencyDef = new();
    public List<string>? levelsData = new();
    public List<string>? tags;
    public int pushNotificationMinLevel = 5;
    public float volume = 0.75f;
    public double ratio = 1.0 / 3.0;
    public long stamp = 1_700_000_000_123;
    public SampleMode mode = SampleMode.Fast;
    public int[]? scores;
    public bool[]? flags;
    public string[]? names;
    public List<SampleEvent>? events;
    public SampleEvent[]? eventArray;
    public string? nothing;
    /// <summary>
    /// Can point back to the record itself, which makes a cycle for the reference test.
    /// </summary>
    public SampleConfig? next;
    /// <summary>
    /// Left out when saving, so a loaded record shows the initial 9 whatever the saved object held.
    /// </summary>
    [NonSerialized] public int notSaved = 9;
}

public class SampleEvent
{
    public string eventName = "";
    public string value = "";
    public long timeInMs;
}
