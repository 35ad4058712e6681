namespace Sightline.Backend.Storage;

/// <summary>One step of the database's shape, in the dialect of each store.</summary>
public sealed record Migration(int Version, string What, string Sqlite, string Postgres);

/// <summary>
/// The database's shape, as numbered steps applied in order at start. A store remembers the last step it applied
/// (SQLite: <c>user_version</c>; PostgreSQL: the <c>schema_version</c> table) and applies only the later ones, each
/// in its own transaction, so starting twice, or two instances starting together, changes nothing.
/// Every statement is also written to be harmless when run again.
/// </summary>
public static class Migrations
{
    public static readonly IReadOnlyList<Migration> ALL =
    [
        new(1, "users, posts, events, configuration files, settings, push registrations, promotion pings",
            Sqlite: FIRST.Replace("{ID}", "INTEGER PRIMARY KEY").Replace("{INT}", "INTEGER").Replace("{BYTES}", "BLOB"),
            Postgres: FIRST.Replace("{ID}", "BIGSERIAL PRIMARY KEY").Replace("{INT}", "BIGINT").Replace("{BYTES}", "BYTEA")),

        new(2, "one user id per device of a game, held by the database itself",
            Sqlite: ONE_ID_PER_DEVICE, Postgres: ONE_ID_PER_DEVICE),

        new(3, "the dashboard's daily counts (events per day, name, level or campaign and configuration; active players per day)",
            Sqlite: DASHBOARD_TALLIES, Postgres: DASHBOARD_TALLIES),

        new(4, "counts of new events waiting to be folded into the daily counts (several instances never wait on one row)",
            Sqlite: WAITING_COUNTS, Postgres: WAITING_COUNTS),

        // PERF: an event's post is inserted by the same statement, so the reference was only ever checked to be
        // true, at the price of a lookup and a lock of the post's row for every event. SQLite never checked it.
        new(5, "events no longer check their post's row on every insert",
            Sqlite: "SELECT 1;", Postgres: "ALTER TABLE events DROP CONSTRAINT IF EXISTS events_post_seq_fkey;"),
    ];

    public static int LATEST => ALL[^1].Version;

    // The first shape, in both dialects: {ID} is an increasing row number, {INT} a 64-bit number, {BYTES} bytes.
    private const string FIRST = """
            CREATE TABLE IF NOT EXISTS users (
                vt_uid TEXT PRIMARY KEY,
                bundle_id TEXT NOT NULL,
                developer_device_id TEXT NOT NULL,
                advertising_id TEXT NOT NULL,
                platform TEXT NOT NULL,
                country TEXT NOT NULL,
                device TEXT NOT NULL,
                os_version TEXT NOT NULL,
                created_ms {INT} NOT NULL,
                last_seen_ms {INT} NOT NULL
            );
            CREATE INDEX IF NOT EXISTS users_by_device ON users (bundle_id, developer_device_id);

            -- One row per accepted tracking post (also one whose events were all stored before): who sent it, when.
            CREATE TABLE IF NOT EXISTS posts (
                seq {ID},
                stream TEXT NOT NULL,
                bundle_id TEXT NOT NULL,
                vt_uid TEXT NOT NULL,
                country TEXT NOT NULL,
                device TEXT NOT NULL,
                platform TEXT NOT NULL,
                os_version TEXT NOT NULL,
                sdk_version TEXT NOT NULL,
                received_ms {INT} NOT NULL
            );

            -- Each event once, under the post that first brought it. The key decides the time too, so uniqueness
            -- over (time, key) is uniqueness of the key; PERF: led by the time, new events land at the end of the
            -- index instead of on a random page each.
            CREATE TABLE IF NOT EXISTS events (
                seq {ID},
                event_key {BYTES} NOT NULL,
                post_seq {INT} NOT NULL REFERENCES posts (seq),
                stream TEXT NOT NULL,
                event_name TEXT NOT NULL,
                value TEXT NOT NULL,
                time_ms {INT} NOT NULL,
                session_id TEXT NOT NULL,
                cfg_id TEXT NOT NULL,
                app_version TEXT NOT NULL,
                UNIQUE (time_ms, event_key)
            );

            CREATE TABLE IF NOT EXISTS config_files (
                name TEXT PRIMARY KEY,
                body TEXT NOT NULL,
                created_ms {INT} NOT NULL
            );

            CREATE TABLE IF NOT EXISTS settings (
                key TEXT PRIMARY KEY,
                value TEXT NOT NULL
            );

            CREATE TABLE IF NOT EXISTS push_registrations (
                bundle_id TEXT NOT NULL,
                vt_uid TEXT NOT NULL,
                token TEXT NOT NULL,
                platform TEXT NOT NULL,
                country TEXT NOT NULL,
                updated_ms {INT} NOT NULL,
                PRIMARY KEY (bundle_id, vt_uid)
            );

            CREATE TABLE IF NOT EXISTS promo_pings (
                seq {ID},
                campaign_id TEXT NOT NULL,
                kind TEXT NOT NULL,
                vt_uid TEXT NOT NULL,
                received_ms {INT} NOT NULL
            );
        """;

    private const string ONE_ID_PER_DEVICE = """
        CREATE UNIQUE INDEX IF NOT EXISTS users_one_per_device ON users (bundle_id, developer_device_id)
            WHERE developer_device_id <> '';
        """;

    private const string WAITING_COUNTS = """
        CREATE TABLE IF NOT EXISTS event_day_deltas (
            day INTEGER NOT NULL,
            stream TEXT NOT NULL,
            event_name TEXT NOT NULL,
            value TEXT NOT NULL,
            cfg_id TEXT NOT NULL,
            count BIGINT NOT NULL
        );
        """;

    // The same in both dialects.
    private const string DASHBOARD_TALLIES = $$"""
            CREATE TABLE IF NOT EXISTS event_days (
                day INTEGER NOT NULL,
                stream TEXT NOT NULL,
                event_name TEXT NOT NULL,
                value TEXT NOT NULL,
                cfg_id TEXT NOT NULL,
                count BIGINT NOT NULL,
                PRIMARY KEY (day, stream, event_name, value, cfg_id)
            );
            CREATE TABLE IF NOT EXISTS player_days (
                day INTEGER NOT NULL,
                bundle_id TEXT NOT NULL,
                vt_uid TEXT NOT NULL,
                PRIMARY KEY (day, bundle_id, vt_uid)
            );
            CREATE INDEX IF NOT EXISTS users_by_created ON users (created_ms);
            CREATE INDEX IF NOT EXISTS promo_pings_by_time ON promo_pings (received_ms);
            -- What was stored before the tallies existed.
            INSERT INTO event_days (day, stream, event_name, value, cfg_id, count)
                SELECT time_ms / 86400000, stream, event_name, CASE WHEN {{DayTally.KEEPS_VALUE_SQL}} THEN value ELSE '' END, cfg_id, COUNT(*)
                FROM events GROUP BY 1, 2, 3, 4, 5;
            INSERT INTO player_days (day, bundle_id, vt_uid)
                SELECT DISTINCT e.time_ms / 86400000, p.bundle_id, p.vt_uid FROM events e JOIN posts p ON p.seq = e.post_seq;
        """;
}
