using Npgsql;

namespace Sightline.Backend.Storage;

/// <summary>Opens the store that the "db" setting names: an SQLite file path, or a PostgreSQL connection string.</summary>
public static class StoreFactory
{
    /// <summary>The database password; a connection string on the command line would show it to every user of the machine.</summary>
    public const string PASSWORD_ENVIRONMENT_VARIABLE = "SIGHTLINE_DB_PASSWORD";

    /// <summary>A setting with "=" in it is a connection string ("Host=...;Database=..."); anything else is a file path.</summary>
    public static bool IsConnectionString(string db) => db.Contains('=');

    /// <summary>Checks a connection string and adds the password from the environment; throws with a plain reason.</summary>
    public static NpgsqlConnectionStringBuilder PostgresSettings(string connectionString, string? password)
    {
        NpgsqlConnectionStringBuilder settings;
        try
        {
            settings = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new InvalidOperationException($"db is not a usable PostgreSQL connection string: {e.Message}", e);
        }
        if (!string.IsNullOrEmpty(settings.Password))
            throw new InvalidOperationException($"db must not carry the password; set {PASSWORD_ENVIRONMENT_VARIABLE} instead");
        if (string.IsNullOrEmpty(settings.Host))
            throw new InvalidOperationException("db names no Host; a PostgreSQL connection string reads Host=...;Database=...");
        if (!string.IsNullOrEmpty(password))
            settings.Password = password;
        settings.ApplicationName ??= "sightline-backend";
        // PERF: statements run again and again (the tracking insert above all) are prepared once per connection.
        if (settings.MaxAutoPrepare == 0)
            settings.MaxAutoPrepare = 20;
        return settings;
    }

    public static BackendStore Open(BackendOptions options, TimeProvider clock)
    {
        if (!options.UsesPostgres)
            return new SqliteStore(options.Database, clock);
        var settings = PostgresSettings(options.Database, Environment.GetEnvironmentVariable(PASSWORD_ENVIRONMENT_VARIABLE));
        return new PostgresStore(NpgsqlDataSource.Create(settings), clock);
    }
}
