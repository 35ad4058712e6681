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
    private const string PRAGMAS = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        PRAGMA busy_timeout = 5000;
        PRAGMA wal_autocheckpoint = 4000;
        """;

    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private readonly SqliteCommand insertPost;
    private readonly SqliteCommand insertEvent;
    private bool disposed;

    public string DatabasePath { get; }

    public override string Description => "SQLite " + DatabasePath;

    public SqliteStore(string databasePath, TimeProvider clock) : base(clock)
    {
        DatabasePath = databasePath;
        var folder = Path.GetDirectoryName(databasePath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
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

        // PERF: the tracking inserts run for every post; prepare them once, with typed parameters.
        insertPost = Prepare("""
            INSERT INTO posts (stream, bundle_id, vt_uid, country, device, platform, os_version, sdk_version, received_ms)
            VALUES ($stream, $bundle, $uid, $country, $device, $platform, $os, $sdk, $received) RETURNING seq;
            """,
            ("$stream", SqliteType.Text), ("$bundle", SqliteType.Text), ("$uid", SqliteType.Text), ("$country", SqliteType.Text),
            ("$device", SqliteType.Text), ("$platform", SqliteType.Text), ("$os", SqliteType.Text), ("$sdk", SqliteType.Text),
            ("$received", SqliteType.Integer));
        insertEvent = Prepare("""
            INSERT OR IGNORE INTO events (event_key, post_seq, stream, event_name, value, time_ms, session_id, cfg_id, app_version)
            VALUES ($key, $post, $stream, $name, $value, $time, $session, $cfg, $version);
            """,
            ("$key", SqliteType.Blob), ("$post", SqliteType.Integer), ("$stream", SqliteType.Text), ("$name", SqliteType.Text),
            ("$value", SqliteType.Text), ("$time", SqliteType.Integer), ("$session", SqliteType.Text), ("$cfg", SqliteType.Text),
            ("$version", SqliteType.Text));
    }

    private void Migrate()
    {
        var version = Convert.ToInt32(Scalar(connection, null, "PRAGMA user_version;"));
        if (version > Migrations.LATEST)
            throw new InvalidOperationException($"database version {version} is newer than this server ({Migrations.LATEST})");
        foreach (var step in Migrations.ALL)
        {
            if (step.Version <= version)
                continue;
            using var tx = connection.BeginTransaction();
            Execute(connection, tx, step.Sqlite);
            Execute(connection, tx, $"PRAGMA user_version = {step.Version};");
            tx.Commit();
        }
    }

    private SqliteCommand Prepare(string sql, params (string Name, SqliteType Type)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, type) in parameters)
            command.Parameters.Add(name, type);
        command.Prepare();
        return command;
    }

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
        var replies = new TrackingReply[posts.Count];
        Run(true, (_, tx) =>
        {
            insertPost.Transaction = (SqliteTransaction)tx!;
            insertEvent.Transaction = (SqliteTransaction)tx!;
            try
            {
                var now = Now;
                for (var i = 0; i < posts.Count; i++)
                {
                    var stored = InsertPost(posts[i], now);
                    replies[i] = new TrackingReply(stored, (posts[i].Message.SubMessages?.Count ?? 0) - stored);
                }
            }
            finally
            {
                insertPost.Transaction = null;
                insertEvent.Transaction = null;
            }
            return 0;
        });
        return replies;
    }

    private int InsertPost(EventPost post, long now)
    {
        var message = post.Message;
        var header = insertPost.Parameters;
        header[0].Value = post.Stream;
        header[1].Value = message.BundleId ?? "";
        header[2].Value = message.VtUid ?? "";
        header[3].Value = message.Country ?? "";
        header[4].Value = message.Device ?? "";
        header[5].Value = message.Platform ?? "";
        header[6].Value = message.OsVersion ?? "";
        header[7].Value = message.VtSdkVersion ?? "";
        header[8].Value = now;
        var postSeq = (long)insertPost.ExecuteScalar()!;

        var events = message.SubMessages ?? [];
        var p = insertEvent.Parameters;
        var stored = 0;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i]!;
            p[0].Value = post.Keys[i];
            p[1].Value = postSeq;
            p[2].Value = post.Stream;
            p[3].Value = e.EventName ?? "";
            p[4].Value = e.Value ?? "";
            p[5].Value = e.TimeInMs;
            p[6].Value = e.Id ?? "";
            p[7].Value = e.CfgId ?? "";
            p[8].Value = e.AppVersion ?? "";
            stored += insertEvent.ExecuteNonQuery();
        }
        return stored;
    }

    public override void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            insertPost.Dispose();
            insertEvent.Dispose();
            connection.Dispose();
        }
    }
}
