/*
 * Feeds settings to BackendOptions from memory and checks the parsed result, without starting a
 * server. The tests cover defaults, values that are given, the choice between a file path and a
 * PostgreSQL connection string, and settings that must be rejected. Only the token default depends
 * on the environment of the test run.
 */
using Microsoft.Extensions.Configuration;

namespace Sightline.Backend.Tests;

public sealed class OptionsTests
{
    /// <summary>
    /// The second argument stands for the server's content folder; the default seed path is built
    /// from it.
    /// </summary>
    private static BackendOptions From(params (string Key, string Value)[] settings) =>
        BackendOptions.FromConfiguration(
            new ConfigurationBuilder().AddInMemoryCollection(settings.Select(s => KeyValuePair.Create(s.Key, (string?)s.Value))).Build(),
            "/srv/backend");

    [Fact]
    public void Defaults_suit_local_play()
    {
        var options = From();
        // The token falls back to the environment first; only check the development default when it is unset.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(BackendOptions.TOKEN_ENVIRONMENT_VARIABLE)))
            Assert.Equal("sightline-dev-token", options.Token);
        Assert.Equal(64 * 1024, options.MaxBodyBytes);
        Assert.Equal("", options.PublicUrl);
        Assert.Equal("/srv/backend/Seed/config.json", options.ConfigSeedPath);
        // Unlike the seed path, the default database file is resolved against the current working
        // directory.
        Assert.Equal(Path.GetFullPath("sightline-backend.db"), options.Database);
    }

    [Fact]
    public void Given_settings_are_taken_and_the_public_url_ends_in_a_slash()
    {
        var options = From(("token", "abc"), ("max-body-bytes", "2048"), ("public-url", "https://games.example/api"), ("db", "/data/b.db"));
        Assert.Equal("abc", options.Token);
        Assert.Equal(2048, options.MaxBodyBytes);
        Assert.Equal("https://games.example/api/", options.PublicUrl);
        Assert.Equal("/data/b.db", options.Database);
    }

    [Fact]
    public void A_connection_string_selects_postgres_and_is_kept_as_given()
    {
        // The same setting holds either form: this one is recognised as a connection string and
        // must not be turned into a full path, while the plain relative path below stays a file.
        var options = From(("db", "Host=db.internal;Port=5433;Database=sightline;Username=game"));
        Assert.True(options.UsesPostgres);
        Assert.Equal("Host=db.internal;Port=5433;Database=sightline;Username=game", options.Database);
        Assert.False(From(("db", "data/backend.db")).UsesPostgres);
    }

    /// <summary>
    /// The cases are a size that is no number, one too small and one too large, an address without
    /// a scheme and one with a scheme other than web, then connection strings, among them one
    /// without a host and one with an unknown key.
    /// </summary>
    [Theory]
    [InlineData("max-body-bytes", "lots")]
    [InlineData("max-body-bytes", "10")]
    [InlineData("max-body-bytes", "999999999")]
    [InlineData("public-url", "games.example")]
    [InlineData("public-url", "ftp://games.example/")]
    [InlineData("db", "Host=127.0.0.1;Database=sightline;Password=hunter2")]
    [InlineData("db", "Database=sightline;Username=game")]
    [InlineData("db", "Host=127.0.0.1;NoSuchKey=1")]
    public void Unusable_settings_stop_the_server_with_their_name(string key, string value)
    {
        var error = Assert.Throws<InvalidOperationException>(() => From((key, value)));
        Assert.Contains(key, error.Message);
        // One case contains this password, and the error text must not repeat it.
        Assert.DoesNotContain("hunter2", error.Message);
    }
}
