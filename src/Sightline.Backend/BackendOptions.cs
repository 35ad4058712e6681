using Microsoft.Extensions.Configuration;
using Sightline.Backend.Storage;

namespace Sightline.Backend;

/// <summary>Settings of one server run, read from the command line, the environment and appsettings.</summary>
public sealed class BackendOptions
{
    /// <summary>The token the game ships with for local play; a real deployment sets its own.</summary>
    public const string DEV_TOKEN = "sightline-dev-token";
    public const string TOKEN_ENVIRONMENT_VARIABLE = "SIGHTLINE_BACKEND_TOKEN";
    public const int DEFAULT_MAX_BODY_BYTES = 64 * 1024;
    public const int DEFAULT_PING_LIMIT = 60;

    /// <summary>The SQLite file (a full path), or the PostgreSQL connection string (no password in it).</summary>
    public required string Database { get; init; }
    public bool UsesPostgres => StoreFactory.IsConnectionString(Database);
    public required string Token { get; init; }
    public bool UsesDevToken => Token == DEV_TOKEN;
    public int MaxBodyBytes { get; init; } = DEFAULT_MAX_BODY_BYTES;

    /// <summary>Impression and click pings one client (by address) may record per minute; more are answered 429.</summary>
    public int PingLimit { get; init; } = DEFAULT_PING_LIMIT;

    /// <summary>Base address written into links ("http://host:port/"); empty means the address the request came in on.</summary>
    public string PublicUrl { get; init; } = "";

    /// <summary>"text" (the console's usual lines) or "json" (one JSON object per line, for log collectors).</summary>
    public string LogFormat { get; init; } = "text";

    public required string ConfigSeedPath { get; init; }
    public required string PromoSeedPath { get; init; }

    /// <summary>
    /// Keys: "db" (a file path, or a PostgreSQL connection string whose password comes from the environment), "token" (else the environment variable, else the development token), "max-body-bytes",
    /// "ping-limit", "public-url", "log-format", "config-seed", "promo-seed". Relative seed paths are taken from the server's own folder.
    /// </summary>
    public static BackendOptions FromConfiguration(IConfiguration configuration, string baseDirectory)
    {
        var token = configuration["token"];
        if (string.IsNullOrEmpty(token))
            token = Environment.GetEnvironmentVariable(TOKEN_ENVIRONMENT_VARIABLE);
        if (string.IsNullOrEmpty(token))
            token = DEV_TOKEN;

        var maxBody = DEFAULT_MAX_BODY_BYTES;
        var maxBodyText = configuration["max-body-bytes"];
        if (!string.IsNullOrEmpty(maxBodyText) && (!int.TryParse(maxBodyText, out maxBody) || maxBody < 1024 || maxBody > 16 * 1024 * 1024))
            throw new InvalidOperationException($"max-body-bytes must be a whole number from 1024 to 16777216, got '{maxBodyText}'");

        var pingLimit = DEFAULT_PING_LIMIT;
        var pingLimitText = configuration["ping-limit"];
        if (!string.IsNullOrEmpty(pingLimitText) && (!int.TryParse(pingLimitText, out pingLimit) || pingLimit < 1 || pingLimit > 100_000))
            throw new InvalidOperationException($"ping-limit must be a whole number from 1 to 100000, got '{pingLimitText}'");

        var publicUrl = configuration["public-url"] ?? "";
        if (publicUrl.Length > 0)
        {
            if (!Uri.TryCreate(publicUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new InvalidOperationException($"public-url must be an absolute http or https address, got '{publicUrl}'");
            if (!publicUrl.EndsWith('/'))
                publicUrl += "/";
        }

        var logFormat = configuration["log-format"] is { Length: > 0 } format ? format : "text";
        if (logFormat is not ("text" or "json"))
            throw new InvalidOperationException($"log-format must be text or json, got '{logFormat}'");

        return new BackendOptions
        {
            Database = DatabaseSetting(configuration["db"]),
            Token = token,
            MaxBodyBytes = maxBody,
            PingLimit = pingLimit,
            PublicUrl = publicUrl,
            LogFormat = logFormat,
            ConfigSeedPath = Path.GetFullPath(configuration["config-seed"] ?? "Seed/config.json", baseDirectory),
            PromoSeedPath = Path.GetFullPath(configuration["promo-seed"] ?? "Seed/promos.json", baseDirectory),
        };
    }

    private static string DatabaseSetting(string? db)
    {
        if (string.IsNullOrEmpty(db))
            return Path.GetFullPath("sightline-backend.db");
        if (!StoreFactory.IsConnectionString(db))
            return Path.GetFullPath(db);
        // Checked here so that a password on the command line stops the server before anything runs.
        StoreFactory.PostgresSettings(db, null);
        return db;
    }
}
