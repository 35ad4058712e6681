using System.Data.Common;
using Sightline.Backend.Contracts;

namespace Sightline.Backend.Storage;

/// <summary>
/// Everything the backend keeps, behind one interface with two databases under it: an SQLite file (the embedded
/// default) and a PostgreSQL server (several instances over one database). The statements that read the same in
/// both dialects live here; each store brings its own connections, its migrations and the tracking path.
/// Every check that must hold across instances (one id per device, each event once, one token per user) is a
/// unique key in the database, never a check in this process.
/// </summary>
public abstract partial class BackendStore : IDisposable
{
    protected const string CURRENT_CONFIG = "current_config";

    private readonly TimeProvider clock;

    protected BackendStore(TimeProvider clock) => this.clock = clock;

    /// <summary>Which database, for the log: never holds a password.</summary>
    public abstract string Description { get; }

    /// <summary>How many groups of tracking posts may be written at the same time.</summary>
    public virtual int Writers => 1;

    protected long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Runs <paramref name="work"/> on a connection, inside a transaction when asked, committed when it returns.</summary>
    protected abstract T Run<T>(bool transaction, Func<DbConnection, DbTransaction?, T> work);

    /// <summary>
    /// Stores several posts in one transaction, each event only when it was not stored before (also earlier in
    /// the same call). PERF: a commit costs far more than an insert, so the tracking path hands its posts over in
    /// groups (see <see cref="EventWriter"/>).
    /// </summary>
    public abstract TrackingReply[] AddEvents(IReadOnlyList<EventPost> posts);

    /// <summary>Stores the events of one post that were not stored before.</summary>
    public TrackingReply AddEvents(string stream, TrackingMessage message) => AddEvents([new EventPost(stream, message)])[0];

    /// <summary>True when the database answers a query.</summary>
    public bool IsReady()
    {
        try
        {
            return Run(false, (c, tx) => Scalar(c, tx, "SELECT 1;") is not null);
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException or IOException)
        {
            return false;
        }
    }

    // ---- identity ----

    /// <summary>
    /// The user id for a device: the one it already holds when we issued it, else the one issued before to the same
    /// device of the same game, else a new one. Ids are 32 hex digits: the game cuts the reply at colons. Two
    /// instances asked for the same new device at once give it one id: the unique index on (game, device) decides.
    /// </summary>
    public string ResolveUser(AuthenInfo info)
    {
        var bundle = info.BundleId ?? "";
        var device = info.DeveloperDeviceId ?? "";
        return Run(true, (c, tx) =>
        {
            var now = Now;
            (string, object)[] seen =
            [
                ("@ad", info.AdvertisingId ?? ""), ("@platform", info.Platform ?? ""), ("@country", info.Country ?? ""),
                ("@model", info.Device ?? ""), ("@os", info.OsVersion ?? ""), ("@now", now),
            ];
            if (!string.IsNullOrEmpty(info.VtUid)
                && Scalar(c, tx, "SELECT vt_uid FROM users WHERE vt_uid = @uid AND bundle_id = @bundle;",
                    ("@uid", info.VtUid), ("@bundle", bundle)) is string held)
            {
                Execute(c, tx, """
                    UPDATE users SET advertising_id = @ad, platform = @platform, country = @country, device = @model,
                        os_version = @os, last_seen_ms = @now WHERE vt_uid = @uid;
                    """, [("@uid", held), .. seen]);
                return held;
            }
            // A known device keeps its id (the conflict updates what it tells about itself); a new one gets this one.
            return (string)Scalar(c, tx, """
                INSERT INTO users (vt_uid, bundle_id, developer_device_id, advertising_id, platform, country, device,
                    os_version, created_ms, last_seen_ms)
                VALUES (@uid, @bundle, @device, @ad, @platform, @country, @model, @os, @now, @now)
                ON CONFLICT (bundle_id, developer_device_id) WHERE developer_device_id <> '' DO UPDATE SET
                    advertising_id = excluded.advertising_id, platform = excluded.platform, country = excluded.country,
                    device = excluded.device, os_version = excluded.os_version, last_seen_ms = excluded.last_seen_ms
                RETURNING vt_uid;
                """, [("@uid", Guid.NewGuid().ToString("N")), ("@bundle", bundle), ("@device", device), .. seen])!;
        });
    }

    public bool HasUser(string vtUid) =>
        Run(false, (c, tx) => Scalar(c, tx, "SELECT 1 FROM users WHERE vt_uid = @uid;", ("@uid", vtUid)) is not null);

    // ---- tracking ----

    public int CountEvents(string stream) =>
        Run(false, (c, tx) => Convert.ToInt32(Scalar(c, tx, "SELECT COUNT(*) FROM events WHERE stream = @stream;", ("@stream", stream))));

    /// <summary>Event names of a stream in the order they were first stored.</summary>
    public IReadOnlyList<string> ListEventNames(string stream) =>
        Run(false, (c, tx) => Read(c, tx, "SELECT event_name FROM events WHERE stream = @stream ORDER BY seq;", r => r.GetString(0), ("@stream", stream)));

    // ---- configuration files ----

    /// <summary>Keeps a configuration file (bodies never change under a name) and makes it the current one.</summary>
    public void PublishConfig(string name, string body) =>
        Run(true, (c, tx) =>
        {
            Execute(c, tx, "INSERT INTO config_files (name, body, created_ms) VALUES (@name, @body, @now) ON CONFLICT (name) DO NOTHING;",
                ("@name", name), ("@body", body), ("@now", Now));
            Execute(c, tx, "INSERT INTO settings (key, value) VALUES (@key, @value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;",
                ("@key", CURRENT_CONFIG), ("@value", name));
            return 0;
        });

    public string? CurrentConfigName() =>
        Run(false, (c, tx) => Scalar(c, tx, "SELECT value FROM settings WHERE key = @key;", ("@key", CURRENT_CONFIG)) as string);

    public string? FindConfig(string name) =>
        Run(false, (c, tx) => Scalar(c, tx, "SELECT body FROM config_files WHERE name = @name;", ("@name", name)) as string);

    // ---- push ----

    /// <summary>One token per user of a game: a new registration replaces the old token.</summary>
    public void RegisterPush(PushRegisterParams registration) =>
        Run(false, (c, tx) => Execute(c, tx, """
            INSERT INTO push_registrations (bundle_id, vt_uid, token, platform, country, updated_ms)
            VALUES (@bundle, @uid, @token, @platform, @country, @now)
            ON CONFLICT (bundle_id, vt_uid) DO UPDATE SET token = excluded.token, platform = excluded.platform,
                country = excluded.country, updated_ms = excluded.updated_ms;
            """,
            ("@bundle", registration.BundleId ?? ""), ("@uid", registration.VtUid ?? ""), ("@token", registration.Token ?? ""),
            ("@platform", registration.Platform ?? ""), ("@country", registration.Country ?? ""), ("@now", Now)));

    public string? FindPushToken(string bundleId, string vtUid) =>
        Run(false, (c, tx) => Scalar(c, tx, "SELECT token FROM push_registrations WHERE bundle_id = @bundle AND vt_uid = @uid;",
            ("@bundle", bundleId), ("@uid", vtUid)) as string);

    // ---- promotion pings ----

    public void AddPromoPing(string campaignId, string kind, string vtUid) =>
        Run(false, (c, tx) => Execute(c, tx, "INSERT INTO promo_pings (campaign_id, kind, vt_uid, received_ms) VALUES (@campaign, @kind, @uid, @now);",
            ("@campaign", campaignId), ("@kind", kind), ("@uid", vtUid), ("@now", Now)));

    public int CountPromoPings(string campaignId, string kind) =>
        Run(false, (c, tx) => Convert.ToInt32(Scalar(c, tx, "SELECT COUNT(*) FROM promo_pings WHERE campaign_id = @campaign AND kind = @kind;",
            ("@campaign", campaignId), ("@kind", kind))));

    public abstract void Dispose();

    // ---- helpers shared by both dialects ----

    protected static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    protected static int Execute(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, tx, sql, parameters);
        return command.ExecuteNonQuery();
    }

    protected static object? Scalar(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, tx, sql, parameters);
        var result = command.ExecuteScalar();
        return result is DBNull ? null : result;
    }
}
