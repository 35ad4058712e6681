/*
 * Keeps users, tracking events, configuration files, push tokens and promotion pings for the
 * endpoints. Public operations take the gate, call CheckOpen and run SQL through Execute, Scalar
 * or Command, while tracking inserts reuse two prepared commands. InTransaction puts the open
 * transaction in a shared field, which is why the helpers may run only with the gate held or from
 * the constructor. Calls block their thread until SQLite is done, and after Dispose they throw
 * ObjectDisposedException.
 */
using Microsoft.Data.Sqlite;
using Sightline.Backend.Contracts;

namespace Sightline.Backend.Storage;

/// <summary>
/// Everything the backend keeps, in one SQLite file (WAL). All access goes through one connection under a lock:
/// SQLite takes one writer at a time anyway, and a single connection keeps the prepared statements warm.
/// </summary>
public sealed class BackendStore : IDisposable
{
    /// <summary>
    /// Key of the settings row that holds the name of the current configuration file.
    /// </summary>
    private const string CURRENT_CONFIG = "current_config";

    /// <summary>
    /// Guards the connection, the transaction and disposed fields, and the parameter values of the
    /// two prepared commands.
    /// </summary>
    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private readonly TimeProvider clock;
    /// <summary>
    /// InsertPost fills the parameters of both prepared commands by position, so their order in
    /// Prepare and the indexes there must change together.
    /// </summary>
    private readonly SqliteCommand insertPost;
    private readonly SqliteCommand insertEvent;
    /// <summary>
    /// Non-null only while InTransaction runs its work.
    /// </summary>
    private SqliteTransaction? transaction;
    private bool disposed;

    public string DatabasePath { get; }

    public BackendStore(string databasePath, TimeProvider clock)
    {
        DatabasePath = databasePath;
        this.clock = clock;
        // A bare file name such as "a.db" gives an empty folder and needs no directory.
        var folder = Path.GetDirectoryName(databasePath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        // Without pooling, Dispose really closes the file instead of parking the handle in a pool.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            Execute(Schema.PRAGMAS);
            // A new file reports version 0, passes the check, gets its tables and is then stamped
            // with Schema.VERSION. The check comes before CREATE so that a newer database gets no
            // tables from this server.
            var version = Convert.ToInt32(Scalar("PRAGMA user_version;"));
            if (version > Schema.VERSION)
                throw new InvalidOperationException($"database version {version} is newer than this server ({Schema.VERSION})");
            Execute(Schema.CREATE);
            Execute($"PRAGMA user_version = {Schema.VERSION};");
        }
        catch (SqliteException e)
        {
            // A constructor that throws leaves the caller no object to dispose, so the connection
            // is closed here. SQLite errors are wrapped to name the path; others, such as the
            // version error, pass through as they are.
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
        // OR IGNORE skips an event whose time and key are already stored, without an error, and
        // the affected-row count then tells new from repeated.
        insertEvent = Prepare("""
            INSERT OR IGNORE INTO events (event_key, post_seq, stream, event_name, value, time_ms, session_id, cfg_id, app_version)
            VALUES ($key, $post, $stream, $name, $value, $time, $session, $cfg, $version);
            """,
            ("$key", SqliteType.Blob), ("$post", SqliteType.Integer), ("$stream", SqliteType.Text), ("$name", SqliteType.Text),
            ("$value", SqliteType.Text), ("$time", SqliteType.Integer), ("$session", SqliteType.Text), ("$cfg", SqliteType.Text),
            ("$version", SqliteType.Text));
    }

    /// <summary>
    /// Must run after Schema.CREATE, because preparing a statement needs its tables to exist. The
    /// parameters get names and types here and their values before each run.
    /// </summary>
    private SqliteCommand Prepare(string sql, params (string Name, SqliteType Type)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, type) in parameters)
            command.Parameters.Add(name, type);
        command.Prepare();
        return command;
    }

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    // ---- identity ----

    /// <summary>
    /// The user id for a device: the one it already holds when we issued it, else the one issued before to the same
    /// device of the same game, else a new one. Ids are 32 hex digits: the game cuts the reply at colons.
    /// </summary>
    public string ResolveUser(AuthenInfo info)
    {
        var bundle = info.BundleId ?? "";
        var device = info.DeveloperDeviceId ?? "";
        // Lookup and insert share one hold of the lock, so two simultaneous first calls from the
        // same device end with the same user id.
        lock (gate)
        {
            CheckOpen();
            string? uid = null;
            // A presented id counts only together with its bundle; an unknown id, or one from
            // another game, falls through to the device lookup.
            if (!string.IsNullOrEmpty(info.VtUid))
                uid = Scalar("SELECT vt_uid FROM users WHERE vt_uid = $uid AND bundle_id = $bundle;",
                    ("$uid", info.VtUid), ("$bundle", bundle)) as string;
            // An empty device id is never looked up, otherwise all devices without one would share
            // a user. If several rows match, the oldest wins.
            if (uid is null && device.Length > 0)
                uid = Scalar("SELECT vt_uid FROM users WHERE bundle_id = $bundle AND developer_device_id = $device ORDER BY created_ms LIMIT 1;",
                    ("$bundle", bundle), ("$device", device)) as string;

            var now = Now;
            if (uid is null)
            {
                uid = Guid.NewGuid().ToString("N");
                Execute("""
                    INSERT INTO users (vt_uid, bundle_id, developer_device_id, advertising_id, platform, country, device,
                        os_version, created_ms, last_seen_ms)
                    VALUES ($uid, $bundle, $device, $ad, $platform, $country, $model, $os, $now, $now);
                    """,
                    ("$uid", uid), ("$bundle", bundle), ("$device", device), ("$ad", info.AdvertisingId ?? ""),
                    ("$platform", info.Platform ?? ""), ("$country", info.Country ?? ""), ("$model", info.Device ?? ""),
                    ("$os", info.OsVersion ?? ""), ("$now", now));
            }
            else
            {
                // Only the descriptive columns and last_seen_ms change; bundle, device id and
                // created_ms keep their first values. A field missing from this call overwrites
                // the stored one with "".
                Execute("""
                    UPDATE users SET advertising_id = $ad, platform = $platform, country = $country, device = $model,
                        os_version = $os, last_seen_ms = $now WHERE vt_uid = $uid;
                    """,
                    ("$uid", uid), ("$ad", info.AdvertisingId ?? ""), ("$platform", info.Platform ?? ""),
                    ("$country", info.Country ?? ""), ("$model", info.Device ?? ""), ("$os", info.OsVersion ?? ""),
                    ("$now", now));
            }
            return uid;
        }
    }

    /// <summary>
    /// Looks the id up across all bundles, unlike ResolveUser.
    /// </summary>
    public bool HasUser(string vtUid)
    {
        lock (gate)
        {
            CheckOpen();
            return Scalar("SELECT 1 FROM users WHERE vt_uid = $uid;", ("$uid", vtUid)) is not null;
        }
    }

    // ---- tracking ----

    /// <summary>Stores the events of one post that were not stored before.</summary>
    public TrackingReply AddEvents(string stream, TrackingMessage message) => AddEvents([new EventPost(stream, message)])[0];

    /// <summary>
    /// Stores several posts in one transaction, each event only when it was not stored before (also earlier in
    /// the same call). PERF: on this kind of disk a commit costs far more than an insert, so the tracking path
    /// hands its posts over in groups (see <see cref="EventWriter"/>).
    /// </summary>
    public TrackingReply[] AddEvents(IReadOnlyList<EventPost> posts)
    {
        var replies = new TrackingReply[posts.Count];
        lock (gate)
        {
            CheckOpen();
            // All posts commit or none do: an exception from one rolls back the whole group, and
            // no replies are returned.
            InTransaction(tx =>
            {
                // The prepared commands are not built by Command, so they must be given the
                // transaction by hand.
                insertPost.Transaction = tx;
                insertEvent.Transaction = tx;
                // One clock reading serves the whole call, so all its posts carry the same
                // received_ms.
                var now = Now;
                for (var i = 0; i < posts.Count; i++)
                {
                    var stored = InsertPost(posts[i], now);
                    // The second number is the events skipped as repeats: with 5 events of which 2
                    // were stored before, the reply is (3, 2). A post without events gives (0, 0)
                    // and still leaves a row in posts.
                    replies[i] = new TrackingReply(stored, (posts[i].Message.SubMessages?.Count ?? 0) - stored);
                }
            });
        }
        return replies;
    }

    /// <summary>
    /// Writes the post row, then its events, and returns how many events were new. Needs the gate
    /// held and both prepared commands attached to the open transaction.
    /// </summary>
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
        // RETURNING hands back the new row's seq, which links each event to this post.
        var postSeq = (long)insertPost.ExecuteScalar()!;

        var events = message.SubMessages ?? [];
        var p = insertEvent.Parameters;
        var stored = 0;
        for (var i = 0; i < events.Count; i++)
        {
            // Null events cannot get this far: building the EventPost throws on one.
            var e = events[i]!;
            // Keys[i] was computed from event i, so the message's list must not change between
            // creating the EventPost and this loop.
            p[0].Value = post.Keys[i];
            p[1].Value = postSeq;
            p[2].Value = post.Stream;
            p[3].Value = e.EventName ?? "";
            p[4].Value = e.Value ?? "";
            p[5].Value = e.TimeInMs;
            p[6].Value = e.Id ?? "";
            p[7].Value = e.CfgId ?? "";
            p[8].Value = e.AppVersion ?? "";
            // Adds 1 for a new row and 0 for an ignored one. Rows inserted earlier in the same
            // transaction count too, so an event sent twice within a group adds 1, then 0.
            stored += insertEvent.ExecuteNonQuery();
        }
        return stored;
    }

    /// <summary>
    /// Counts stored rows, so repeats that were ignored do not show.
    /// </summary>
    public int CountEvents(string stream)
    {
        lock (gate)
        {
            CheckOpen();
            return Convert.ToInt32(Scalar("SELECT COUNT(*) FROM events WHERE stream = $stream;", ("$stream", stream)));
        }
    }

    /// <summary>Event names of a stream in the order they were first stored.</summary>
    public IReadOnlyList<string> ListEventNames(string stream)
    {
        lock (gate)
        {
            CheckOpen();
            // seq grows with each insert, which gives the storing order. A name appears once per
            // stored event, not once per distinct name.
            using var command = Command("SELECT event_name FROM events WHERE stream = $stream ORDER BY seq;", ("$stream", stream));
            using var reader = command.ExecuteReader();
            var names = new List<string>();
            while (reader.Read())
                names.Add(reader.GetString(0));
            return names;
        }
    }

    // ---- configuration files ----

    /// <summary>Keeps a configuration file (bodies never change under a name) and makes it the current one.</summary>
    public void PublishConfig(string name, string body)
    {
        lock (gate)
        {
            CheckOpen();
            // Both statements commit together, so the current name cannot point to a file that was
            // not stored.
            InTransaction(_ =>
            {
                // Publishing an existing name with another body keeps the first body and raises no
                // error; the name still becomes current.
                Execute("INSERT OR IGNORE INTO config_files (name, body, created_ms) VALUES ($name, $body, $now);",
                    ("$name", name), ("$body", body), ("$now", Now));
                Execute("INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;",
                    ("$key", CURRENT_CONFIG), ("$value", name));
            });
        }
    }

    /// <summary>
    /// Null until a configuration has been published.
    /// </summary>
    public string? CurrentConfigName()
    {
        lock (gate)
        {
            CheckOpen();
            return Scalar("SELECT value FROM settings WHERE key = $key;", ("$key", CURRENT_CONFIG)) as string;
        }
    }

    /// <summary>
    /// Null means the name is unknown; a file stored with an empty body comes back as "".
    /// </summary>
    public string? FindConfig(string name)
    {
        lock (gate)
        {
            CheckOpen();
            return Scalar("SELECT body FROM config_files WHERE name = $name;", ("$name", name)) as string;
        }
    }

    // ---- push ----

    /// <summary>One token per user of a game: a new registration replaces the old token.</summary>
    public void RegisterPush(PushRegisterParams registration)
    {
        lock (gate)
        {
            CheckOpen();
            // A repeated registration replaces token, platform, country and time in the same row.
            // Missing fields are stored as "", also as part of the key.
            Execute("""
                INSERT INTO push_registrations (bundle_id, vt_uid, token, platform, country, updated_ms)
                VALUES ($bundle, $uid, $token, $platform, $country, $now)
                ON CONFLICT (bundle_id, vt_uid) DO UPDATE SET token = excluded.token, platform = excluded.platform,
                    country = excluded.country, updated_ms = excluded.updated_ms;
                """,
                ("$bundle", registration.BundleId ?? ""), ("$uid", registration.VtUid ?? ""), ("$token", registration.Token ?? ""),
                ("$platform", registration.Platform ?? ""), ("$country", registration.Country ?? ""), ("$now", Now));
        }
    }

    /// <summary>
    /// Null when this user has no registration under this bundle.
    /// </summary>
    public string? FindPushToken(string bundleId, string vtUid)
    {
        lock (gate)
        {
            CheckOpen();
            return Scalar("SELECT token FROM push_registrations WHERE bundle_id = $bundle AND vt_uid = $uid;",
                ("$bundle", bundleId), ("$uid", vtUid)) as string;
        }
    }

    // ---- promotion pings ----

    public void AddPromoPing(string campaignId, string kind, string vtUid)
    {
        // Each call adds a row: repeats are kept, and the user id is not checked against users.
        lock (gate)
        {
            CheckOpen();
            Execute("INSERT INTO promo_pings (campaign_id, kind, vt_uid, received_ms) VALUES ($campaign, $kind, $uid, $now);",
                ("$campaign", campaignId), ("$kind", kind), ("$uid", vtUid), ("$now", Now));
        }
    }

    /// <summary>
    /// Counts pings, not users, so one user pinging three times counts as 3.
    /// </summary>
    public int CountPromoPings(string campaignId, string kind)
    {
        lock (gate)
        {
            CheckOpen();
            return Convert.ToInt32(Scalar("SELECT COUNT(*) FROM promo_pings WHERE campaign_id = $campaign AND kind = $kind;",
                ("$campaign", campaignId), ("$kind", kind)));
        }
    }

    /// <summary>
    /// Waits for a running operation, and a second call does nothing. EventWriter must be disposed
    /// first: it drains its queue through AddEvents, and posts written after this point fail with
    /// ObjectDisposedException.
    /// </summary>
    public void Dispose()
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

    /// <summary>
    /// Call with the gate held, so that Dispose cannot run between this check and the SQL.
    /// </summary>
    private void CheckOpen() => ObjectDisposedException.ThrowIf(disposed, this);

    // Microsoft.Data.Sqlite wants every command inside a transaction to name it; Command() picks it up from here.
    private void InTransaction(Action<SqliteTransaction> work)
    {
        // If work throws, the commit is skipped and disposing tx rolls everything back. Calls must
        // not nest, as there is a single connection and a single transaction field.
        using var tx = connection.BeginTransaction();
        transaction = tx;
        try
        {
            work(tx);
            tx.Commit();
        }
        finally
        {
            // Clears the finished transaction, so that later commands do not carry it.
            transaction = null;
            insertPost.Transaction = null;
            insertEvent.Transaction = null;
        }
    }

    /// <summary>
    /// The caller disposes the command. Values are bound as parameters, and callers turn nullable
    /// fields into "" beforehand.
    /// </summary>
    private SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    /// <summary>
    /// Also runs several statements in one string, as Schema.CREATE needs.
    /// </summary>
    private void Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        var result = command.ExecuteScalar();
        // ExecuteScalar gives null for no row and DBNull for an SQL NULL; both become null, so
        // callers test for one thing.
        return result is DBNull ? null : result;
    }
}
