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
            if (!transaction)
                return work(connection, null);
            try
            {
                using var tx = connection.BeginTransaction();
                var result = work(connection, tx);
                tx.Commit();
                return result;
            }
            catch (PostgresException e) when (attempt < TRIES && e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
                // The other transaction went through; ours is run again from the start.
            }
        }
    }

    public override TrackingReply[] AddEvents(IReadOnlyList<EventPost> posts) =>
        Run(true, (c, tx) =>
        {
            var connection = (NpgsqlConnection)c;
            var transaction = (NpgsqlTransaction)tx!;
            var seqs = ReservePostSeqs(connection, transaction, posts.Count);
            var stored = new int[posts.Count];
            var bySeq = new Dictionary<long, int>(posts.Count);
            for (var i = 0; i < posts.Count; i++)
                bySeq[seqs[i]] = i;

            using var batch = new NpgsqlBatch(connection, transaction);
            batch.BatchCommands.Add(InsertPosts(posts, seqs, Now));
            batch.BatchCommands.Add(InsertEvents(posts, seqs));
            var tally = new DayTally();
            using (var reader = batch.ExecuteReader())
            {
                // The posts' insert returns no rows; the events' insert returns one per event stored.
                do
                {
                    while (reader.FieldCount > 0 && reader.Read())
                    {
                        var post = bySeq[reader.GetInt64(0)];
                        stored[post]++;
                        tally.Add(posts[post].Stream, posts[post].Message, new TrackingEvent
                        {
                            TimeInMs = reader.GetInt64(1), EventName = reader.GetString(2), Value = reader.GetString(3), CfgId = reader.GetString(4),
                        });
                    }
                }
                while (reader.NextResult());
            }
            CountDays(connection, transaction, tally);

            var replies = new TrackingReply[posts.Count];
            for (var i = 0; i < posts.Count; i++)
                replies[i] = new TrackingReply(stored[i], (posts[i].Message.SubMessages?.Count ?? 0) - stored[i]);
            return replies;
        });

    private static long[] ReservePostSeqs(NpgsqlConnection connection, NpgsqlTransaction tx, int count)
    {
        using var command = new NpgsqlCommand("SELECT nextval(pg_get_serial_sequence('posts', 'seq')) FROM generate_series(1, @n);", connection, tx);
        command.Parameters.AddWithValue("n", count);
        using var reader = command.ExecuteReader();
        var seqs = new long[count];
        var i = 0;
        while (reader.Read())
            seqs[i++] = reader.GetInt64(0);
        return seqs;
    }

    private static NpgsqlBatchCommand InsertPosts(IReadOnlyList<EventPost> posts, long[] seqs, long now)
    {
        var command = new NpgsqlBatchCommand("""
            INSERT INTO posts (seq, stream, bundle_id, vt_uid, country, device, platform, os_version, sdk_version, received_ms)
            SELECT s, st, b, u, c, d, p, o, k, @now FROM unnest(@seq, @stream, @bundle, @uid, @country, @device, @platform, @os, @sdk)
                AS t (s, st, b, u, c, d, p, o, k);
            """);
        var n = posts.Count;
        string[] Column(Func<TrackingMessage, string?> field) => posts.Select(p => field(p.Message) ?? "").ToArray();
        command.Parameters.AddWithValue("now", now);
        command.Parameters.AddWithValue("seq", seqs);
        command.Parameters.AddWithValue("stream", posts.Select(p => p.Stream).ToArray());
        command.Parameters.AddWithValue("bundle", Column(m => m.BundleId));
        command.Parameters.AddWithValue("uid", Column(m => m.VtUid));
        command.Parameters.AddWithValue("country", Column(m => m.Country));
        command.Parameters.AddWithValue("device", Column(m => m.Device));
        command.Parameters.AddWithValue("platform", Column(m => m.Platform));
        command.Parameters.AddWithValue("os", Column(m => m.OsVersion));
        command.Parameters.AddWithValue("sdk", Column(m => m.VtSdkVersion));
        return command;
    }

    /// <summary>
    /// All the group's events in one statement; the ones already stored (by another post, another group, another
    /// instance) are passed over by the unique key. Rows go in key order, so two transactions that share events
    /// meet them in the same order and wait for each other instead of deadlocking.
    /// </summary>
    private static NpgsqlBatchCommand InsertEvents(IReadOnlyList<EventPost> posts, long[] seqs)
    {
        var rows = new List<(byte[] Key, long Post, string Stream, TrackingEvent Event)>();
        for (var i = 0; i < posts.Count; i++)
        {
            var events = posts[i].Message.SubMessages ?? [];
            for (var k = 0; k < events.Count; k++)
                rows.Add((posts[i].Keys[k], seqs[i], posts[i].Stream, events[k]!));
        }
        rows.Sort((a, b) =>
        {
            var byTime = a.Event.TimeInMs.CompareTo(b.Event.TimeInMs);
            return byTime != 0 ? byTime : a.Key.AsSpan().SequenceCompareTo(b.Key);
        });

        var command = new NpgsqlBatchCommand("""
            INSERT INTO events (event_key, post_seq, stream, event_name, value, time_ms, session_id, cfg_id, app_version)
            SELECT * FROM unnest(@key, @post, @stream, @name, @value, @time, @session, @cfg, @version)
            ON CONFLICT (time_ms, event_key) DO NOTHING
            RETURNING post_seq, time_ms, event_name, value, cfg_id;
            """);
        string[] Column(Func<TrackingEvent, string?> field) => rows.Select(r => field(r.Event) ?? "").ToArray();
        command.Parameters.Add(new NpgsqlParameter("key", NpgsqlDbType.Array | NpgsqlDbType.Bytea) { Value = rows.Select(r => r.Key).ToArray() });
        command.Parameters.AddWithValue("post", rows.Select(r => r.Post).ToArray());
        command.Parameters.AddWithValue("stream", rows.Select(r => r.Stream).ToArray());
        command.Parameters.AddWithValue("name", Column(e => e.EventName));
        command.Parameters.AddWithValue("value", Column(e => e.Value));
        command.Parameters.AddWithValue("time", rows.Select(r => r.Event.TimeInMs).ToArray());
        command.Parameters.AddWithValue("session", Column(e => e.Id));
        command.Parameters.AddWithValue("cfg", Column(e => e.CfgId));
        command.Parameters.AddWithValue("version", Column(e => e.AppVersion));
        return command;
    }

    /// <summary>
    /// The dashboard's counts of the events just stored (see <see cref="DayTally"/>). PERF: every post of a day
    /// counts toward the same few rows, and an update would hold such a row locked until the commit, so that every
    /// transaction of every instance queued behind it. The counts are appended instead (no row is shared) and
    /// folded into the daily counts by <see cref="FoldCounts"/>; the dashboard reads both.
    /// </summary>
    private static void CountDays(NpgsqlConnection connection, NpgsqlTransaction tx, DayTally tally)
    {
        if (tally.Events.Count == 0)
            return;
        var days = tally.OrderedEvents().ToList();
        var players = tally.OrderedPlayers().ToList();
        using var batch = new NpgsqlBatch(connection, tx);
        var events = new NpgsqlBatchCommand("""
            INSERT INTO event_day_deltas (day, stream, event_name, value, cfg_id, count)
            SELECT * FROM unnest(@day, @stream, @name, @value, @cfg, @count);
            """);
        events.Parameters.AddWithValue("day", days.Select(d => (int)d.Key.Day).ToArray());
        events.Parameters.AddWithValue("stream", days.Select(d => d.Key.Stream).ToArray());
        events.Parameters.AddWithValue("name", days.Select(d => d.Key.Name).ToArray());
        events.Parameters.AddWithValue("value", days.Select(d => d.Key.Value).ToArray());
        events.Parameters.AddWithValue("cfg", days.Select(d => d.Key.CfgId).ToArray());
        events.Parameters.AddWithValue("count", days.Select(d => d.Value).ToArray());
        var active = new NpgsqlBatchCommand("""
            INSERT INTO player_days (day, bundle_id, vt_uid) SELECT * FROM unnest(@day, @bundle, @uid) ON CONFLICT DO NOTHING;
            """);
        active.Parameters.AddWithValue("day", players.Select(p => (int)p.Day).ToArray());
        active.Parameters.AddWithValue("bundle", players.Select(p => p.BundleId).ToArray());
        active.Parameters.AddWithValue("uid", players.Select(p => p.VtUid).ToArray());
        batch.BatchCommands.Add(events);
        batch.BatchCommands.Add(active);
        batch.ExecuteNonQuery();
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
