namespace Sightline.Backend.Storage;

/// <summary>The tables of the backend database. Version 1; later versions migrate from <c>user_version</c>.</summary>
public static class Schema
{
    /// <summary>
    /// Stamped into user_version after CREATE has run; a database with a higher number is refused
    /// at start.
    /// </summary>
    public const int VERSION = 1;

    /// <summary>
    /// WAL mode stays with the file, while the other settings belong to the connection and must be
    /// set on each open. NORMAL under WAL syncs at checkpoints rather than at each commit, and the
    /// busy timeout is in milliseconds, the checkpoint threshold in pages.
    /// </summary>
    public const string PRAGMAS = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        PRAGMA busy_timeout = 5000;
        PRAGMA wal_autocheckpoint = 4000;
        """;

    /// <summary>
    /// The store relies on these constraints. ON CONFLICT in its upserts needs the primary keys of
    /// settings and push_registrations, and OR IGNORE needs the UNIQUE pair on events; without that
    /// pair, resent events would be stored and counted again. Each seq is SQLite's row id, filled
    /// in when an insert leaves it out. NOT NULL is why the store writes "" for missing text.
    /// </summary>
    public const string CREATE = """
        CREATE TABLE IF NOT EXISTS users (
            vt_uid TEXT PRIMARY KEY,
            bundle_id TEXT NOT NULL,
            developer_device_id TEXT NOT NULL,
            advertising_id TEXT NOT NULL,
            platform TEXT NOT NULL,
            country TEXT NOT NULL,
            device TEXT NOT NULL,
            os_version TEXT NOT NULL,
            created_ms INTEGER NOT NULL,
            last_seen_ms INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS users_by_device ON users (bundle_id, developer_device_id);

        -- One row per accepted tracking post (also one whose events were all stored before): who sent it, when.
        CREATE TABLE IF NOT EXISTS posts (
            seq INTEGER PRIMARY KEY,
            stream TEXT NOT NULL,
            bundle_id TEXT NOT NULL,
            vt_uid TEXT NOT NULL,
            country TEXT NOT NULL,
            device TEXT NOT NULL,
            platform TEXT NOT NULL,
            os_version TEXT NOT NULL,
            sdk_version TEXT NOT NULL,
            received_ms INTEGER NOT NULL
        );

        -- Each event once, under the post that first brought it. The key decides the time too, so uniqueness
        -- over (time, key) is uniqueness of the key; PERF: led by the time, new events land at the end of the
        -- index instead of on a random page each.
        CREATE TABLE IF NOT EXISTS events (
            seq INTEGER PRIMARY KEY,
            event_key BLOB NOT NULL,
            post_seq INTEGER NOT NULL REFERENCES posts (seq),
            stream TEXT NOT NULL,
            event_name TEXT NOT NULL,
            value TEXT NOT NULL,
            time_ms INTEGER NOT NULL,
            session_id TEXT NOT NULL,
            cfg_id TEXT NOT NULL,
            app_version TEXT NOT NULL,
            UNIQUE (time_ms, event_key)
        );

        CREATE TABLE IF NOT EXISTS config_files (
            name TEXT PRIMARY KEY,
            body TEXT NOT NULL,
            created_ms INTEGER NOT NULL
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
            updated_ms INTEGER NOT NULL,
            PRIMARY KEY (bundle_id, vt_uid)
        );

        CREATE TABLE IF NOT EXISTS promo_pings (
            seq INTEGER PRIMARY KEY,
            campaign_id TEXT NOT NULL,
            kind TEXT NOT NULL,
            vt_uid TEXT NOT NULL,
            received_ms INTEGER NOT NULL
        );
        """;
}
