namespace Sightline.Backend.Tests.Support;

/// <summary>Which database a test's backend runs on: each store test runs on both.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}

public static class TestDatabase
{
    /// <summary>The "db" setting of a fresh database of that kind: a file in <paramref name="folder"/>, or a new PostgreSQL database.</summary>
    public static string Create(StoreKind kind, TempFolder folder) =>
        kind == StoreKind.Sqlite ? folder.File("backend.db") : PostgresServer.Shared.CreateDatabase();
}
