using Sightline.Backend.Contracts;

namespace Sightline.Backend.Storage;

/// <summary>
/// The dashboard's counts, kept up to date with every stored event in the same transaction: events per UTC day,
/// queue, name, value and configuration id ("event_days"), and who was active on which day ("player_days").
/// PERF: the dashboard reads these few rows instead of counting a million events. The value is kept only where the
/// dashboard groups by it (the level of a level event, the campaign of a cross-promotion event); any other value
/// (loading seconds, ...) would make a row per event.
/// </summary>
public sealed class DayTally
{
    public const long DAY_MS = 86_400_000;

    /// <summary>Event names sent as NAME_INDEX with the level's name as value.</summary>
    public static readonly IReadOnlyList<string> LEVEL_EVENTS = ["level_attempts", "completed_level", "revive_level", "skip_level"];

    public readonly record struct EventDay(long Day, string Stream, string Name, string Value, string CfgId);
    public readonly record struct PlayerDay(long Day, string BundleId, string VtUid);

    public Dictionary<EventDay, long> Events { get; } = [];
    public HashSet<PlayerDay> Players { get; } = [];

    public static long DayOf(long timeMs) => timeMs / DAY_MS;

    public static bool KeepsValue(string stream, string name)
    {
        if (stream == EventStream.CROSS_PROMO)
            return true;
        // PERF: by index; a foreach over the interface would allocate an enumerator for every stored event.
        for (var i = 0; i < LEVEL_EVENTS.Count; i++)
        {
            var level = LEVEL_EVENTS[i];
            if (name.Length > level.Length + 1 && name.StartsWith(level, StringComparison.Ordinal) && name[level.Length] == '_')
                return true;
        }
        return false;
    }

    /// <summary>The same rule as <see cref="KeepsValue"/>, in SQL, for counting events stored before the tally existed.</summary>
    public const string KEEPS_VALUE_SQL = """
        stream = 'xpromo' OR event_name LIKE 'level\_attempts\_%' ESCAPE '\' OR event_name LIKE 'completed\_level\_%' ESCAPE '\'
            OR event_name LIKE 'revive\_level\_%' ESCAPE '\' OR event_name LIKE 'skip\_level\_%' ESCAPE '\'
        """;

    /// <summary>Counts one event that was stored (not one turned away as already stored).</summary>
    public void Add(string stream, TrackingMessage message, TrackingEvent e)
    {
        var day = DayOf(e.TimeInMs);
        var name = e.EventName ?? "";
        var key = new EventDay(day, stream, name, KeepsValue(stream, name) ? e.Value ?? "" : "", e.CfgId ?? "");
        Events[key] = Events.GetValueOrDefault(key) + 1;
        Players.Add(new PlayerDay(day, message.BundleId ?? "", message.VtUid ?? ""));
    }
}
