/*
 * Checks what an operator sees of a running backend: its health and readiness answers and its JSON
 * logs. The readiness tests take the store away beneath a live server, by blocking the PostgreSQL
 * database or disposing the SQLite store. The log test starts the backend through BackendProcess,
 * makes one authenticated request and then parses the lines it printed.
 */
using System.Net;
using System.Text.Json;
using Npgsql;
using Sightline.Backend.Tests.Support;

namespace Sightline.Backend.Tests;

public sealed class HealthAndLogTests
{
    [Fact]
    public async Task Readiness_follows_the_store_while_health_follows_the_process()
    {
        // PostgreSQL: the database stops taking connections and takes them again; the instance keeps running.
        var database = PostgresServer.Shared.CreateDatabase();
        // The name goes unquoted into ALTER DATABASE, where PostgreSQL folds it to lower case, but
        // is compared exactly in pg_stat_activity, so it has to be lower case already.
        var name = new NpgsqlConnectionStringBuilder(database).Database!;
        await using var backend = await RunningBackend.StartAsync(database);
        Assert.Equal(HttpStatusCode.OK, await Status(backend, "/healthz"));
        Assert.Equal(HttpStatusCode.OK, await Status(backend, "/readyz"));

        // Connects to another database, because this connection has to survive the block and lift
        // it again.
        await using (var admin = PostgresServer.Shared.Connect("postgres"))
        {
            await admin.OpenAsync();
            // Blocking comes first: it leaves open sessions alone, and ending those first would
            // let the backend reconnect in between.
            await Admin(admin, $"ALTER DATABASE {name} ALLOW_CONNECTIONS false;");
            await Admin(admin, $"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}';");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, await Status(backend, "/readyz"));
            Assert.Equal(HttpStatusCode.OK, await Status(backend, "/healthz"));
            await Admin(admin, $"ALTER DATABASE {name} ALLOW_CONNECTIONS true;");
        }
        // The same server must become ready again without a restart.
        Assert.Equal(HttpStatusCode.OK, await Status(backend, "/readyz"));
    }

    [Fact]
    public async Task A_closed_sqlite_store_is_not_ready()
    {
        using var folder = new TempFolder();
        await using var backend = await RunningBackend.StartAsync(folder.File("backend.db"));
        backend.Store.Dispose();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await Status(backend, "/readyz"));
    }

    [Fact]
    public async Task Json_logs_are_one_object_per_line_with_named_values_and_no_secrets()
    {
        using var folder = new TempFolder();
        await using var backend = await BackendProcess.StartAsync(folder.File("backend.db"), "--log-format", "json", "--token", "t0ken-not-for-logs");
        using (var client = new HttpClient { BaseAddress = new Uri(backend.Url) })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "player/auth")
            {
                Content = new StringContent(GameBodies.Authen("device-log").ToJsonString(), System.Text.Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("Vantry-Token", "t0ken-not-for-logs");
            using var reply = await client.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        }
        // Log lines can arrive after the reply, so this polls every 50 ms for up to 10 seconds. A
        // timeout does not fail here; the Single call for the issued id does.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!backend.Lines.Any(l => l.Contains("Issued user id")) && DateTime.UtcNow < deadline)
            await Task.Delay(50);

        // Only lines that start a JSON object are parsed, whereas the token check at the end
        // covers all captured lines.
        var lines = backend.Lines.Where(l => l.StartsWith('{')).ToList();
        Assert.NotEmpty(lines);
        var entries = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(entries, e =>
        {
            Assert.True(e.TryGetProperty("Timestamp", out _));
            Assert.True(e.TryGetProperty("LogLevel", out _));
            Assert.True(e.TryGetProperty("Category", out _));
        });
        // Single also requires that the message was logged exactly once.
        var start = entries.Single(e => e.GetProperty("Message").GetString()!.StartsWith("Database "));
        Assert.StartsWith("SQLite ", start.GetProperty("State").GetProperty("Database").GetString());
        var issued = entries.Single(e => e.GetProperty("Message").GetString()!.StartsWith("Issued user id"));
        Assert.Matches("^[0-9a-f]{32}$", issued.GetProperty("State").GetProperty("VtUid").GetString());
        Assert.DoesNotContain(backend.Lines, l => l.Contains("t0ken-not-for-logs"));
    }

    private static async Task<HttpStatusCode> Status(RunningBackend backend, string path)
    {
        // The leading slash is dropped so that the path is resolved below the client's base
        // address, not from the host's root.
        using var response = await backend.Client.GetAsync(path.TrimStart('/'));
        return response.StatusCode;
    }

    private static async Task Admin(NpgsqlConnection admin, string sql)
    {
        await using var command = new NpgsqlCommand(sql, admin);
        await command.ExecuteNonQueryAsync();
    }
}
