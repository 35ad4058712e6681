using System.Data.Common;
using Microsoft.Data.Sqlite;
using Sightline.Backend.Storage;
using Sightline.Backend.Tests.Support;

namespace Sightline.Backend.Tests;

/// <summary>A database made by an earlier server is brought up to date at start and keeps what it holds.</summary>
public sealed class MigrationTests
{
    private const string OLD_USER = "0000000000000000000000000000beef";

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task A_first_version_database_is_migrated_once_and_keeps_its_users(StoreKind kind)
    {
        using var folder = new TempFolder();
        var database = TestDatabase.Create(kind, folder);
        using (var connection = Open(kind, database))
        {
            Execute(connection, kind == StoreKind.Sqlite ? Migrations.ALL[0].Sqlite : Migrations.ALL[0].Postgres);
            Execute(connection, kind == StoreKind.Sqlite
                ? "PRAGMA user_version = 1;"
                : "CREATE TABLE schema_version (version INTEGER NOT NULL); INSERT INTO schema_version VALUES (1);");
            Execute(connection, $"""
                INSERT INTO users VALUES ('{OLD_USER}', '{GameBodies.BUNDLE}', 'device-old', '', '', '', '', '', 1, 1);
                """);
        }

        // Twice: the second start finds nothing to do.
        for (var start = 0; start < 2; start++)
        {
            await using var backend = await RunningBackend.StartAsync(database);
            var uid = (await backend.PostForJsonAsync("/player/auth", GameBodies.Authen("device-old")))["vtuid"]!.GetValue<string>();
            Assert.Equal(OLD_USER, uid);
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

    private static object? Scalar(DbConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
