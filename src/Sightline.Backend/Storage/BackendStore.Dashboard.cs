using System.Data.Common;

namespace Sightline.Backend.Storage;

/// <summary>Counts of one UTC day.</summary>
public readonly record struct DayCount(long Day, long Count);

/// <summary>Stored events of one day, name, kept value (level or campaign) and configuration id.</summary>
public readonly record struct EventDayCount(long Day, string Stream, string Name, string Value, string CfgId, long Count);

/// <summary>Impression or click pings of one campaign.</summary>
public readonly record struct PingCount(string Campaign, string Kind, long Count);

/// <summary>Everything the makers' dashboard shows for a range of days, read from the daily counts.</summary>
public sealed record DashboardData(
    long FromDay,
    long ToDay,
    IReadOnlyList<DayCount> Installs,
    IReadOnlyList<DayCount> ActivePlayers,
    IReadOnlyList<EventDayCount> Events,
    IReadOnlyList<PingCount> PromoPings);

public abstract partial class BackendStore
{
    /// <summary>
    /// The dashboard's figures for the UTC days <paramref name="fromDay"/> to <paramref name="toDay"/> (both in).
    /// PERF: every query reads an index or the daily counts (see <see cref="DayTally"/>), never the events table.
    /// </summary>
    public DashboardData ReadDashboard(long fromDay, long toDay)
    {
        var fromMs = fromDay * DayTally.DAY_MS;
        var toMs = (toDay + 1) * DayTally.DAY_MS;
        return Run(false, (c, tx) => new DashboardData(
            fromDay,
            toDay,
            Read(c, tx, "SELECT created_ms / 86400000 AS day, COUNT(*) FROM users WHERE created_ms >= @from AND created_ms < @to GROUP BY 1 ORDER BY 1;",
                r => new DayCount(r.GetInt64(0), r.GetInt64(1)), ("@from", fromMs), ("@to", toMs)),
            Read(c, tx, "SELECT day, COUNT(*) FROM player_days WHERE day >= @from AND day <= @to GROUP BY day ORDER BY day;",
                r => new DayCount(r.GetInt64(0), r.GetInt64(1)), ("@from", fromDay), ("@to", toDay)),
            // With the counts not yet folded in (see PostgresStore.FoldCounts).
            Read(c, tx, """
                SELECT day, stream, event_name, value, cfg_id, SUM(count) FROM (
                    SELECT day, stream, event_name, value, cfg_id, count FROM event_days WHERE day >= @from AND day <= @to
                    UNION ALL
                    SELECT day, stream, event_name, value, cfg_id, count FROM event_day_deltas WHERE day >= @from AND day <= @to
                ) AS counts
                GROUP BY day, stream, event_name, value, cfg_id ORDER BY day, stream, event_name, value, cfg_id;
                """,
                r => new EventDayCount(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5)),
                ("@from", fromDay), ("@to", toDay)),
            Read(c, tx, """
                SELECT campaign_id, kind, COUNT(*) FROM promo_pings WHERE received_ms >= @from AND received_ms < @to
                GROUP BY campaign_id, kind ORDER BY campaign_id, kind;
                """,
                r => new PingCount(r.GetString(0), r.GetString(1), r.GetInt64(2)), ("@from", fromMs), ("@to", toMs))));
    }

    private static List<T> Read<T>(DbConnection connection, DbTransaction? tx, string sql, Func<DbDataReader, T> row,
        params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, tx, sql, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
            rows.Add(row(reader));
        return rows;
    }
}
