using System.Data.Common;
using Npgsql;
using NpgsqlTypes;
using Sightline.Backend.Contracts;

namespace Sightline.Backend.Storage;

/// <summary>
/// The store on a PostgreSQL server, for several backend instances over one database. Connections come from a
/// pool, so requests and groups of tracking posts run side by side; what must hold across instances is held by
/// unique keys and ON CONFLICT. A transaction that loses a deadlock or a serialization race is run again.
/// </summary>
public sealed class PostgresStore : BackendStore
{
    // Any number, the same in every instance: the migration lock.
    private const long MIGRATION_LOCK = 0x5167_6874_6c69_6e65;
    private const int TRIES = 5;

    private const long FOLD_LOCK = MIGRATION_LOCK + 1;
    private static readonly TimeSpan FOLD_EVERY = TimeSpan.FromSeconds(2);

    private readonly NpgsqlDataSource source;
    private readonly Timer folder;
    private bool disposed;

    public override string Description { get; }

    /// <summary>PERF: PostgreSQL takes several writers; a few groups in flight share its commit flushes.</summary>
    public override int Writers => 8;

    public PostgresStore(NpgsqlDataSource source, TimeProvider clock) : base(clock)
    {
        this.source = source;
        var settings = new NpgsqlConnectionStringBuilder(source.ConnectionString);
        Description = $"PostgreSQL {settings.Host}:{settings.Port}/{settings.Database}";
        try
        {
            Migrate();
        }
        catch (Exception e) when (e is NpgsqlException or DbException)
        {
            source.Dispose();
            throw new InvalidOperationException($"cannot open the backend database {Description}: {e.Message}", e);
        }
        catch
        {
            source.Dispose();
            throw;
        }
        folder = new Timer(_ => FoldNow(), null, FOLD_EVERY, FOLD_EVERY);
    }

    private void Migrate()
    {
        using var connection = source.OpenConnection();
        using var tx = connection.BeginTransaction();
        // Instances starting together take turns; the later ones find the work done.
        Execute(connection, tx, "SELECT pg_advisory_xact_lock(@lock);", ("@lock", MIGRATION_LOCK));
        Execute(connection, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
        var version = Convert.ToInt32(Scalar(connection, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version;"));
        if (version > Migrations.LATEST)
            throw new InvalidOperationException($"database version {version} is newer than this server ({Migrations.LATEST})");
        foreach (var step in Migrations.ALL)
        {
            if (step.Version <= version)
                continue;
            Execute(connection, tx, step.Postgres);
            Execute(connection, tx, "INSERT INTO schema_version (version) VALUES (@version);", ("@version", step.Version));
        }
        tx.Commit();
    }

    protected override T Run<T>(bool transaction, Func<DbConnection, DbTransaction?, T> work)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        for (var attempt = 1; ; attempt++)
        {
            using var connection = source.OpenConnection();
            try
            {
                if (!transaction)
                    return work(connection, null);
                using var tx = connection.BeginTransaction();
                var result = work(connection, tx);
                tx.Commit();
                return result;
            }
            catch (PostgresException e) when (attempt < TRIES && e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
                // The other transaction went through; ours (one statement, or all of it) is run again from the start.
            }
        }
    }

    /// <summary>
    /// A group of posts in one statement, so in one round trip and one commit: the posts get their numbers and are
    /// inserted, their events inserted unless already stored (by another post, another group, another instance:
    /// the unique key passes them over), and the dashboard's counts of the events just stored appended (see
    /// <see cref="DayTally"/>). PERF: every post of a day counts toward the same few daily rows, and an update would
    /// hold such a row locked until the commit, so that every group of every instance queued behind it; the counts
    /// are appended instead (no row is shared) and folded into the daily counts by <see cref="FoldCounts"/>. Events
    /// and active players go in key order, so two groups that share rows meet them in the same order and wait for
    /// each other instead of deadlocking. The values go as positional arrays (no parameter names to rewrite) of a
    /// statement whose text never changes, which the connection prepares once.
    /// </summary>
    private static readonly string ADD_EVENTS = $$"""
        WITH p AS MATERIALIZED (
            SELECT nextval('posts_seq_seq') AS seq, t.*
            FROM unnest($1::int[], $2::text[], $3::text[], $4::text[], $5::text[], $6::text[], $7::text[], $8::text[], $9::text[])
                AS t (i, stream, bundle_id, vt_uid, country, device, platform, os_version, sdk_version)
        ),
        new_posts AS (
            INSERT INTO posts (seq, stream, bundle_id, vt_uid, country, device, platform, os_version, sdk_version, received_ms)
            SELECT seq, stream, bundle_id, vt_uid, country, device, platform, os_version, sdk_version, $10 FROM p
        ),
        stored AS (
            INSERT INTO events (event_key, post_seq, stream, event_name, value, time_ms, session_id, cfg_id, app_version)
            SELECT e.k, p.seq, p.stream, e.n, e.v, e.t, e.s, e.c, e.a
            FROM unnest($11::bytea[], $12::int[], $13::text[], $14::text[], $15::bigint[], $16::text[], $17::text[], $18::text[])
                AS e (k, i, n, v, t, s, c, a)
            JOIN p ON p.i = e.i
            ORDER BY e.t, e.k
            ON CONFLICT (time_ms, event_key) DO NOTHING
            RETURNING post_seq, stream, event_name, value, time_ms, cfg_id
        ),
        counted AS (
            INSERT INTO event_day_deltas (day, stream, event_name, value, cfg_id, count)
            SELECT time_ms / {{DayTally.DAY_MS}}, stream, event_name, CASE WHEN {{DayTally.KEEPS_VALUE_SQL}} THEN value ELSE '' END,
                cfg_id, COUNT(*)
            FROM stored GROUP BY 1, 2, 3, 4, 5
        ),
        active AS (
            INSERT INTO player_days (day, bundle_id, vt_uid)
            SELECT DISTINCT s.time_ms / {{DayTally.DAY_MS}}, p.bundle_id, p.vt_uid FROM stored s JOIN p ON p.seq = s.post_seq
            ORDER BY 1, 2, 3
            ON CONFLICT DO NOTHING
        )
        SELECT p.i, COUNT(s.post_seq) FROM p LEFT JOIN stored s ON s.post_seq = p.seq GROUP BY p.i;
        """;

    public override TrackingReply[] AddEvents(IReadOnlyList<EventPost> posts) =>
        Run(false, (c, _) =>
        {
            using var command = new NpgsqlCommand(ADD_EVENTS, (NpgsqlConnection)c);
            AddParameters(command.Parameters, posts, Now);
            var stored = new int[posts.Count];
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read())
                    stored[reader.GetInt32(0)] = (int)reader.GetInt64(1);
            }
            var replies = new TrackingReply[posts.Count];
            for (var i = 0; i < posts.Count; i++)
                replies[i] = new TrackingReply(stored[i], (posts[i].Message.SubMessages?.Count ?? 0) - stored[i]);
            return replies;
        });

    /// <summary>The columns of <see cref="ADD_EVENTS"/>, in its order. PERF: plain arrays filled in one pass each.</summary>
    private static void AddParameters(NpgsqlParameterCollection parameters, IReadOnlyList<EventPost> posts, long now)
    {
        var n = posts.Count;
        var index = new int[n];
        var stream = new string[n];
        var header = new string[7][];
        for (var f = 0; f < header.Length; f++)
            header[f] = new string[n];
        var events = 0;
        for (var i = 0; i < n; i++)
        {
            var m = posts[i].Message;
            index[i] = i;
            stream[i] = posts[i].Stream;
            header[0][i] = m.BundleId ?? "";
            header[1][i] = m.VtUid ?? "";
            header[2][i] = m.Country ?? "";
            header[3][i] = m.Device ?? "";
            header[4][i] = m.Platform ?? "";
            header[5][i] = m.OsVersion ?? "";
            header[6][i] = m.VtSdkVersion ?? "";
            events += m.SubMessages?.Count ?? 0;
        }
        var keys = new byte[events][];
        var post = new int[events];
        var time = new long[events];
        var text = new string[5][];
        for (var f = 0; f < text.Length; f++)
            text[f] = new string[events];
        var at = 0;
        for (var i = 0; i < n; i++)
        {
            var list = posts[i].Message.SubMessages ?? [];
            for (var k = 0; k < list.Count; k++, at++)
            {
                var e = list[k]!;
                keys[at] = posts[i].Keys[k];
                post[at] = i;
                time[at] = e.TimeInMs;
                text[0][at] = e.EventName ?? "";
                text[1][at] = e.Value ?? "";
                text[2][at] = e.Id ?? "";
                text[3][at] = e.CfgId ?? "";
                text[4][at] = e.AppVersion ?? "";
            }
        }
        parameters.Add(new NpgsqlParameter<int[]> { TypedValue = index });
        parameters.Add(new NpgsqlParameter<string[]> { TypedValue = stream });
        foreach (var column in header)
            parameters.Add(new NpgsqlParameter<string[]> { TypedValue = column });
        parameters.Add(new NpgsqlParameter<long> { TypedValue = now });
        parameters.Add(new NpgsqlParameter<byte[][]> { TypedValue = keys, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bytea });
        parameters.Add(new NpgsqlParameter<int[]> { TypedValue = post });
        parameters.Add(new NpgsqlParameter<string[]> { TypedValue = text[0] });
        parameters.Add(new NpgsqlParameter<string[]> { TypedValue = text[1] });
        parameters.Add(new NpgsqlParameter<long[]> { TypedValue = time });
        parameters.Add(new NpgsqlParameter<string[]> { TypedValue = text[2] });
        parameters.Add(new NpgsqlParameter<string[]> { TypedValue = text[3] });
        parameters.Add(new NpgsqlParameter<string[]> { TypedValue = text[4] });
    }

    /// <summary>
    /// Moves the waiting counts into the daily counts, once: the rows deleted are exactly the ones added up (rows of
    /// transactions still running are not seen, and wait for the next round). One instance at a time does it.
    /// </summary>
    public void FoldCounts() =>
        Run(true, (c, tx) =>
        {
            if (Scalar(c, tx, "SELECT pg_try_advisory_xact_lock(@lock);", ("@lock", FOLD_LOCK)) is not true)
                return 0;
            return Execute(c, tx, """
                WITH moved AS (DELETE FROM event_day_deltas RETURNING day, stream, event_name, value, cfg_id, count)
                INSERT INTO event_days (day, stream, event_name, value, cfg_id, count)
                SELECT day, stream, event_name, value, cfg_id, SUM(count) FROM moved
                GROUP BY day, stream, event_name, value, cfg_id ORDER BY day, stream, event_name, value, cfg_id
                ON CONFLICT (day, stream, event_name, value, cfg_id) DO UPDATE SET count = event_days.count + excluded.count;
                """);
        });

    private void FoldNow()
    {
        try
        {
            FoldCounts();
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException)
        {
            // The database is away: the counts wait, and the dashboard adds them up meanwhile.
        }
    }

    public override void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // A round that is running is let finish before its connections go.
        using (var stopped = new ManualResetEvent(false))
        {
            if (folder.Dispose(stopped))
                stopped.WaitOne(TimeSpan.FromSeconds(10));
        }
        source.Dispose();
    }
}
