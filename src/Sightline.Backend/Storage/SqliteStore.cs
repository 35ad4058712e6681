using System.Data.Common;
using Microsoft.Data.Sqlite;
using Sightline.Backend.Contracts;

namespace Sightline.Backend.Storage;

/// <summary>
/// The embedded store: one SQLite file (WAL), nothing to install. All access goes through one connection under a
/// lock: SQLite takes one writer at a time anyway, and a single connection keeps the prepared statements warm.
/// </summary>
public sealed class SqliteStore : BackendStore
{
    /// <summary>
    /// Apart from the journal mode, which the database file remembers, these settings last only as
    /// long as the connection, so they are applied on each open. The busy timeout is in
    /// milliseconds and covers waits for locks held by other connections, such as the
    /// checkpointer's.
    /// </summary>
    private const string PRAGMAS = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        PRAGMA busy_timeout = 5000;
        -- Checkpoints are the WalCheckpointer's. PERF: the log file is reused as it is up to a little more than the
        -- WalCheckpointer lets it grow, and cut back only past that (cutting frees blocks, slow on some disks).
        PRAGMA wal_autocheckpoint = 0;
        PRAGMA journal_size_limit = 1342177280;
        -- PERF: 64 MiB of pages in memory: the newest part of the event index, where posts land, stays in it.
        PRAGMA cache_size = -65536;
        """;

    /// <summary>
    /// Guards the connection, the prepared statements with their bound values, the known players
    /// and the disposed flag.
    /// </summary>
    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private readonly RawStatement insertPost;
    private readonly RawStatement insertEvent;
    private readonly RawStatement countEventDay;
    private readonly RawStatement countPlayerDay;
    private bool disposed;
    private readonly WalCheckpointer checkpointer;

    /// <summary>
    /// Players already in <c>player_days</c> for a day, as this process stored them. PERF: nearly every post comes from
    /// a player already counted that day; their row is not looked up again. Only committed rows are added, and rows
    /// are never removed, so a player in here is in the table. Cleared when it grows past <see cref="MAX_KNOWN_PLAYERS"/>.
    /// </summary>
    private readonly HashSet<DayTally.PlayerDay> knownPlayers = [];
    /// <summary>
    /// Checked before a batch is added, so the set can exceed this by one batch: at exactly 200,000
    /// nothing is cleared, and the next batch still goes in.
    /// </summary>
    private const int MAX_KNOWN_PLAYERS = 200_000;

    public string DatabasePath { get; }

    public override string Description => "SQLite " + DatabasePath;

    public SqliteStore(string databasePath, TimeProvider clock) : base(clock)
    {
        DatabasePath = databasePath;
        // A bare file name such as "data.db" gives an empty folder, and there is then nothing to
        // create.
        var folder = Path.GetDirectoryName(databasePath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        // When opening fails the caller gets no object to dispose, so the connection is closed
        // here. SQLite errors are rethrown with the path; others, such as Migrate's version error,
        // pass unchanged.
        try
        {
            connection.Open();
            Execute(connection, null, PRAGMAS);
            Migrate();
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new InvalidOperationException($"cannot open the backend database '{databasePath}': {e.Message}", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        // PERF: the tracking inserts run for every post and event; prepared once, bound by position.
        insertPost = new RawStatement(connection, """
            INSERT INTO posts (stream, bundle_id, vt_uid, country, device, platform, os_version, sdk_version, received_ms)
            VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7, ?8, ?9);
            """);
        insertEvent = new RawStatement(connection, """
            INSERT OR IGNORE INTO events (event_key, post_seq, stream, event_name, value, time_ms, session_id, cfg_id, app_version)
            VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7, ?8, ?9);
            """);
        // Adds to an existing row instead of replacing it: a stored count of 5 and a new 3 give 8.
        countEventDay = new RawStatement(connection, """
            INSERT INTO event_days (day, stream, event_name, value, cfg_id, count) VALUES (?1, ?2, ?3, ?4, ?5, ?6)
            ON CONFLICT (day, stream, event_name, value, cfg_id) DO UPDATE SET count = event_days.count + excluded.count;
            """);
        countPlayerDay = new RawStatement(connection, "INSERT OR IGNORE INTO player_days (day, bundle_id, vt_uid) VALUES (?1, ?2, ?3);");
        // Comes after the open because the checkpointer's own connection does not create the file.
        // The callback takes the lock through Run, but without a transaction, since SQLite refuses
        // a checkpoint inside one.
        checkpointer = new WalCheckpointer(databasePath, () => Run(false, (_, _) =>
        {
            WalCheckpointer.Checkpoint(connection, "RESTART");
            return 0;
        }));
    }

    /// <summary>
    /// A new database reports version 0, so each step above that runs. Steps run in list order and
    /// each records its own number, so the list must ascend.
    /// </summary>
    private void Migrate()
    {
        var version = Convert.ToInt32(Scalar(connection, null, "PRAGMA user_version;"));
        if (version > Migrations.LATEST)
            throw new InvalidOperationException($"database version {version} is newer than this server ({Migrations.LATEST})");
        foreach (var step in Migrations.ALL)
        {
            if (step.Version <= version)
                continue;
            // The step and its version number commit together: if step 4 fails after step 3, the
            // database stays at 3 and the next start resumes with 4.
            using var tx = connection.BeginTransaction();
            Execute(connection, tx, step.Sqlite);
            Execute(connection, tx, $"PRAGMA user_version = {step.Version};");
            tx.Commit();
        }
    }

    /// <summary>
    /// Holds the lock for as long as the work runs. If the work throws, the transaction is disposed
    /// uncommitted and rolls back. The lock lets its own thread in again, so work must not ask for
    /// a second transaction: the connection cannot nest them.
    /// </summary>
    protected override T Run<T>(bool transaction, Func<DbConnection, DbTransaction?, T> work)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (!transaction)
                return work(connection, null);
            using var tx = connection.BeginTransaction();
            var result = work(connection, tx);
            tx.Commit();
            return result;
        }
    }

    public override TrackingReply[] AddEvents(IReadOnlyList<EventPost> posts)
    {
        var tally = new DayTally();
        var replies = Run(true, (_, _) =>
        {
            var replies = new TrackingReply[posts.Count];
            var now = Now;
            for (var i = 0; i < posts.Count; i++)
            {
                var stored = InsertPost(posts[i], now, tally);
                // The second number is the events not stored: 5 sent with 2 already present gives
                // 3 and 2.
                replies[i] = new TrackingReply(stored, (posts[i].Message.SubMessages?.Count ?? 0) - stored);
            }
            // Runs after the last post so the tally is complete, and in the same transaction so
            // the counts cannot drift from the event rows.
            foreach (var (day, count) in tally.Events)
                countEventDay.Bind(1, day.Day).Bind(2, day.Stream).Bind(3, day.Name).Bind(4, day.Value).Bind(5, day.CfgId).Bind(6, count).Run();
            foreach (var player in tally.Players)
            {
                if (!knownPlayers.Contains(player))
                    countPlayerDay.Bind(1, player.Day).Bind(2, player.BundleId).Bind(3, player.VtUid).Run();
            }
            return replies;
        });
        // Committed: the players are in the table now.
        lock (gate)
        {
            // Clearing comes before adding, so this batch's players stay known. Another batch may
            // write the same player before this lock is taken; the insert ignores the duplicate.
            if (knownPlayers.Count > MAX_KNOWN_PLAYERS)
                knownPlayers.Clear();
            foreach (var player in tally.Players)
                knownPlayers.Add(player);
        }
        checkpointer.Poke();
        return replies;
    }

    /// <summary>
    /// Call only inside Run with a transaction, as it uses the shared statements. Returns how many
    /// events were new; the post row is written even when that is zero.
    /// </summary>
    private int InsertPost(EventPost post, long now, DayTally tally)
    {
        var m = post.Message;
        insertPost.Bind(1, post.Stream).Bind(2, m.BundleId).Bind(3, m.VtUid).Bind(4, m.Country).Bind(5, m.Device)
            .Bind(6, m.Platform).Bind(7, m.OsVersion).Bind(8, m.VtSdkVersion).Bind(9, now).Run();
        // Read before the event inserts, because SQLite keeps the last row id per connection and
        // they would move it.
        var postSeq = insertPost.LastRowId;

        var events = m.SubMessages ?? [];
        var stored = 0;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i]!;
            // Keys run parallel to the events, so there must be one for each index. Zero changed
            // rows means the event was ignored as a duplicate; skipping it keeps a resent event
            // out of the day counts.
            if (insertEvent.Bind(1, post.Keys[i]).Bind(2, postSeq).Bind(3, post.Stream).Bind(4, e.EventName).Bind(5, e.Value)
                .Bind(6, e.TimeInMs).Bind(7, e.Id).Bind(8, e.CfgId).Bind(9, e.AppVersion).Run() == 0)
                continue;
            stored++;
            tally.Add(post.Stream, m, e);
        }
        return stored;
    }

    public override void Dispose()
    {
        // First, outside the lock: its last round may be waiting for the lock.
        checkpointer.Dispose();
        lock (gate)
        {
            if (disposed)
                return;
            // From here on Run throws instead of touching the closed connection. The statements go
            // first because they belong to it.
            disposed = true;
            insertPost.Dispose();
            insertEvent.Dispose();
            countEventDay.Dispose();
            countPlayerDay.Dispose();
            connection.Dispose();
        }
    }
}
