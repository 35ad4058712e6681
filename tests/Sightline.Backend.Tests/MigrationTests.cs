/*
 * Builds a version 1 database by hand, starts the real backend on it and checks that old rows
 * survive and are counted. Raw SQL goes through the small helpers at the end, which hide the
 * differences between SQLite and PostgreSQL, while results are read through the backend itself.
 * The second test goes the other way, raising the stored version above the latest known one and
 * expecting the start to be refused.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Sightline.Backend.Dashboard;
using Sightline.Backend.Storage;
using Sightline.Backend.Tests.Support;

namespace Sightline.Backend.Tests;

/// <summary>A database made by an earlier server is brought up to date at start and keeps what it holds.</summary>
public sealed class MigrationTests
{
    private const string OLD_USER = "0000000000000000000000000000beef";
    /// <summary>
    /// A day number rather than a timestamp: times are built as this times DAY_MS plus a few
    /// milliseconds, so the seeded events fall on one day.
    /// </summary>
    private const long OLD_DAY = 20_000;

    /// <summary>
    /// Writes a binary literal in the dialect of the store: hex 01 becomes X'01' for SQLite and
    /// '\x01'::bytea for PostgreSQL.
    /// </summary>
    private static string Blob(StoreKind kind, string hex) => kind == StoreKind.Sqlite ? $"X'{hex}'" : $"'\\x{hex}'::bytea";

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task A_first_version_database_is_migrated_once_and_keeps_its_users(StoreKind kind)
    {
        using var folder = new TempFolder();
        var database = TestDatabase.Create(kind, folder);
        using (var connection = Open(kind, database))
        {
            // Running only the first script leaves the tables in their oldest shape. The version
            // mark has to be written separately, since this bypasses the server's own start.
            Execute(connection, kind == StoreKind.Sqlite ? Migrations.ALL[0].Sqlite : Migrations.ALL[0].Postgres);
            Execute(connection, kind == StoreKind.Sqlite
                ? "PRAGMA user_version = 1;"
                : "CREATE TABLE schema_version (version INTEGER NOT NULL); INSERT INTO schema_version VALUES (1);");
            // The users row names no columns, so its values must follow the column order of the
            // first script. The three event keys differ, so the two otherwise similar attempts
            // count as separate events.
            Execute(connection, $"""
                INSERT INTO users VALUES ('{OLD_USER}', '{GameBodies.BUNDLE}', 'device-old', '', '', '', '', '', 1, 1);
                INSERT INTO posts (seq, stream, bundle_id, vt_uid, country, device, platform, os_version, sdk_version, received_ms)
                    VALUES (1, 'normal', '{GameBodies.BUNDLE}', '{OLD_USER}', '', '', '', '', '', 1);
                INSERT INTO events (event_key, post_seq, stream, event_name, value, time_ms, session_id, cfg_id, app_version) VALUES
                    ({Blob(kind, "01")}, 1, 'normal', 'level_attempts_1', 'level_01', {OLD_DAY * DayTally.DAY_MS + 5}, 's', 'old_cfg', '1'),
                    ({Blob(kind, "02")}, 1, 'normal', 'level_attempts_1', 'level_01', {OLD_DAY * DayTally.DAY_MS + 6}, 's', 'old_cfg', '1'),
                    ({Blob(kind, "03")}, 1, 'normal', 'loading_end', '2.5', {OLD_DAY * DayTally.DAY_MS + 7}, 's', 'old_cfg', '1');
                """);
        }

        // Twice: the second start finds nothing to do.
        for (var start = 0; start < 2; start++)
        {
            // Disposed at the end of each pass, so the second start opens a database that the
            // first has let go.
            await using var backend = await RunningBackend.StartAsync(database);
            var uid = (await backend.PostForJsonAsync("/player/auth", GameBodies.Authen("device-old")))["vtuid"]!.GetValue<string>();
            Assert.Equal(OLD_USER, uid);
            // The daily counts start with what the database held before they existed, counted once.
            var report = DashboardReport.From(backend.Store.ReadDashboard(OLD_DAY, OLD_DAY));
            // Two attempts on level_01 give the 2, and loading_end adds only to the config total
            // of 3. One user sent everything, hence one active player. Counting again on the
            // second start would show 4 and 6.
            Assert.Equal([new LevelRow(1, "level_01", 2, 0, 0, 0)], report.Levels);
            Assert.Equal([1L], report.ActivePlayers);
            Assert.Equal([("old_cfg", 3L)], report.EventsPerConfig);
        }
        using (var connection = Open(kind, database))
            Assert.Equal(Migrations.LATEST, Convert.ToInt32(Scalar(connection, kind == StoreKind.Sqlite
                ? "PRAGMA user_version;"
                : "SELECT MAX(version) FROM schema_version;")));
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task A_database_from_a_newer_server_is_refused(StoreKind kind)
    {
        using var folder = new TempFolder();
        var database = TestDatabase.Create(kind, folder);
        // One normal start and stop brings the schema to the latest version, so only the number
        // raised below can cause the refusal.
        await (await RunningBackend.StartAsync(database)).DisposeAsync();
        using (var connection = Open(kind, database))
            Execute(connection, kind == StoreKind.Sqlite
                ? $"PRAGMA user_version = {Migrations.LATEST + 1};"
                : $"INSERT INTO schema_version VALUES ({Migrations.LATEST + 1});");
        var error = Assert.Throws<InvalidOperationException>(() => BackendHost.Create(["--urls", "http://127.0.0.1:0", "--db", database]));
        Assert.Contains("newer than this server", error.Message);
    }

    private static DbConnection Open(StoreKind kind, string database)
    {
        // Without pooling, disposing the connection really closes the SQLite file, so it isn't
        // held open while a backend runs or the folder is removed. For PostgreSQL only the
        // database name is taken from the string.
        DbConnection connection = kind == StoreKind.Sqlite
            ? new SqliteConnection($"Data Source={database};Pooling=False")
            : PostgresServer.Shared.Connect(new Npgsql.NpgsqlConnectionStringBuilder(database).Database!);
        connection.Open();
        return connection;
    }

    private static void Execute(DbConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column of the first row. The integer type differs between providers, which
    /// is why the caller converts it.
    /// </summary>
    private static object? Scalar(DbConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
