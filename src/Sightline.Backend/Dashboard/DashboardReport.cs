/*
 * Turns the stored daily counts of a day range into the figures the dashboard shows. From is the
 * entry point: it lays per-day series out as arrays with one slot per day, and leaves the level
 * and campaign rows to LevelsOf and CampaignsOf. Event rows are told apart by stream, so level and
 * ad figures come from the normal stream and campaign events from the cross-promotion stream.
 * Everything is computed from the DashboardData passed in, with no further reads from storage.
 */
using System.Globalization;
using Sightline.Backend.Storage;

namespace Sightline.Backend.Dashboard;

/// <summary>One level of the funnel: how often it was started and won, revived in and skipped.</summary>
public sealed record LevelRow(int Index, string Name, long Attempts, long Completions, long Revives, long Skips)
{
    /// <summary>Completions over attempts.</summary>
    public double? CompletionRate => Attempts > 0 ? (double)Completions / Attempts : null;
}

/// <summary>Impressions and clicks of one promoted game: from the game's cross-promotion events and the link pings.</summary>
public sealed record CampaignRow(string Campaign, long ImpressionEvents, long ClickEvents, long ImpressionPings, long ClickPings);

/// <summary>The dashboard's panels, worked out from the daily counts of a range of days.</summary>
public sealed class DashboardReport
{
    /// <summary>
    /// Names are matched whole and case-sensitively, and the counts of the names in one array are
    /// summed into one series.
    /// </summary>
    public static readonly string[] LOADED = ["loaded_interstitial", "loaded_rewarded_video", "loaded_banner"];
    public static readonly string[] SHOWN = ["impression_interstitial", "impression_rewarded_video", "impression_banner"];
    public static readonly string[] REWARDED = ["video_reward_received"];

    /// <summary>
    /// Position i here and in the per-day arrays below means the same day.
    /// </summary>
    public required IReadOnlyList<DateOnly> Days { get; init; }
    public required long[] Installs { get; init; }
    public required long[] ActivePlayers { get; init; }
    public required IReadOnlyList<LevelRow> Levels { get; init; }
    public required long[] AdsLoaded { get; init; }
    public required long[] AdsShown { get; init; }
    public required long[] AdsRewarded { get; init; }
    public required IReadOnlyList<(string CfgId, long Count)> EventsPerConfig { get; init; }
    public required IReadOnlyList<CampaignRow> Campaigns { get; init; }

    /// <summary>
    /// Days are numbered from the Unix epoch: 0 is the epoch day itself and 31 is the first of
    /// February of that year. DayOf is the inverse.
    /// </summary>
    public static DateOnly DateOf(long day) => DateOnly.FromDayNumber(DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber + (int)day);

    public static long DayOf(DateOnly date) => date.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;

    public static DashboardReport From(DashboardData data)
    {
        // Both ends belong to the range, so days 10 to 12 give 3 slots.
        var count = (int)(data.ToDay - data.FromDay + 1);
        // Rows of the same day are added up, and a day without rows stays zero. With FromDay 10, a
        // row for day 12 lands in slot 2; a day outside the range would throw.
        long[] PerDay(IEnumerable<(long Day, long Count)> rows)
        {
            var values = new long[count];
            foreach (var (day, n) in rows)
                values[day - data.FromDay] += n;
            return values;
        }
        IEnumerable<(long, long)> Named(string[] names) =>
            data.Events.Where(e => e.Stream == EventStream.NORMAL && names.Contains(e.Name)).Select(e => (e.Day, e.Count));

        // The count per configuration takes in events of every stream, unlike the level and ad
        // figures. Equal counts are ordered by id, which keeps the order stable between page
        // loads.
        return new DashboardReport
        {
            Days = Enumerable.Range(0, count).Select(i => DateOf(data.FromDay + i)).ToList(),
            Installs = PerDay(data.Installs.Select(d => (d.Day, d.Count))),
            ActivePlayers = PerDay(data.ActivePlayers.Select(d => (d.Day, d.Count))),
            Levels = LevelsOf(data.Events),
            AdsLoaded = PerDay(Named(LOADED)),
            AdsShown = PerDay(Named(SHOWN)),
            AdsRewarded = PerDay(Named(REWARDED)),
            EventsPerConfig = data.Events.GroupBy(e => e.CfgId).Select(g => (g.Key, g.Sum(e => e.Count)))
                .OrderByDescending(p => p.Item2).ThenBy(p => p.Key, StringComparer.Ordinal).ToList(),
            Campaigns = CampaignsOf(data),
        };
    }

    private static List<LevelRow> LevelsOf(IReadOnlyList<EventDayCount> events)
    {
        // Sorted by the numeric index, so level 2 comes before level 10.
        var rows = new SortedDictionary<int, (Dictionary<string, long> Names, long[] Counts)>();
        foreach (var e in events)
        {
            if (e.Stream != EventStream.NORMAL)
                continue;
            // The position in LEVEL_EVENTS is also the position in Counts, which is read back
            // below as attempts, completions, revives and skips. Reordering that list would swap
            // the columns.
            for (var kind = 0; kind < DayTally.LEVEL_EVENTS.Count; kind++)
            {
                // The rest of the name after the underscore must be digits only: a suffix of "12"
                // gives level 12, while "-1", "1a" or nothing is skipped.
                var prefix = DayTally.LEVEL_EVENTS[kind] + "_";
                if (!e.Name.StartsWith(prefix, StringComparison.Ordinal)
                    || !int.TryParse(e.Name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                    continue;
                // The tuple is copied out, but it holds references, so the additions below reach
                // the stored array and dictionary.
                if (!rows.TryGetValue(index, out var row))
                    rows[index] = row = ([], new long[DayTally.LEVEL_EVENTS.Count]);
                row.Counts[kind] += e.Count;
                row.Names[e.Value] = row.Names.GetValueOrDefault(e.Value) + e.Count;
            }
        }
        // A level index may have held another level under an older configuration: show the name seen most.
        return rows.Select(p => new LevelRow(p.Key,
            p.Value.Names.OrderByDescending(n => n.Value).ThenBy(n => n.Key, StringComparer.Ordinal).First().Key,
            p.Value.Counts[0], p.Value.Counts[1], p.Value.Counts[2], p.Value.Counts[3])).ToList();
    }

    private static List<CampaignRow> CampaignsOf(DashboardData data)
    {
        // Campaigns come from both sources, so one seen only in pings still gets a row, with zeros
        // for its events, and the other way round.
        var names = data.Events.Where(e => e.Stream == EventStream.CROSS_PROMO).Select(e => e.Value)
            .Concat(data.PromoPings.Select(p => p.Campaign)).Distinct().Order(StringComparer.Ordinal);
        long Events(string campaign, string name) =>
            data.Events.Where(e => e.Stream == EventStream.CROSS_PROMO && e.Value == campaign && e.Name == name).Sum(e => e.Count);
        long Pings(string campaign, string kind) => data.PromoPings.Where(p => p.Campaign == campaign && p.Kind == kind).Sum(p => p.Count);
        return names.Select(c => new CampaignRow(c, Events(c, "impression_cross_promo"), Events(c, "clicked_cross_promo"),
            Pings(c, Endpoints.PromoEndpoints.IMPRESSION), Pings(c, Endpoints.PromoEndpoints.CLICK))).ToList();
    }
}
