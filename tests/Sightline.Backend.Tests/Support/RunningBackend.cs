/*
 * Runs the backend inside the test process and talks to it over HTTP. StartAsync builds and starts
 * the host, reads back the address it got, and only then constructs the object, so an instance
 * starts out with a listening server. The post helpers all end in PostRawAsync on the shared
 * Client, while Store takes the store from the same host's services, so a test can compare a reply
 * with what was stored.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Sightline.Backend.Storage;

namespace Sightline.Backend.Tests.Support;

/// <summary>The real server on Kestrel, on 127.0.0.1 with a port the system picks, over a given database (a file path or a PostgreSQL connection string).</summary>
public sealed class RunningBackend : IAsyncDisposable
{
    public const string TOKEN = BackendOptions.DEV_TOKEN;

    private readonly WebApplication app;

    public HttpClient Client { get; }
    public string BaseUrl { get; }
    public BackendStore Store => app.Services.GetRequiredService<BackendStore>();

    private RunningBackend(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
        Client = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(20) };
    }

    public static async Task<RunningBackend> StartAsync(string database, params string[] extraArgs)
    {
        // Comes before the host is created, so the password is in the environment whenever the
        // backend reads it.
        DashboardPassword.Ensure();
        string[] args = ["--urls", "http://127.0.0.1:0", "--db", database, .. extraArgs];
        var app = BackendHost.Create(args);
        await app.StartAsync();
        // Port 0 lets the system choose, so the real port is known only once the server has
        // started. Single throws unless there is exactly one address.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new RunningBackend(app, address.TrimEnd('/') + "/");
    }

    /// <summary>A POST the way the game's request envelope makes it: JSON body, "Vantry-Token" header.</summary>
    public Task<HttpResponseMessage> PostAsync(string path, JsonNode body, string? token = TOKEN) =>
        PostRawAsync(path, body.ToJsonString(), token);

    public Task<HttpResponseMessage> PostRawAsync(string path, string body, string? token = TOKEN)
    {
        // Without its leading slash "/tracking/event" is a relative path, resolved against the
        // slash that ends BaseUrl.
        var request = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'))
        {
            Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
        };
        // A null token leaves the header out altogether, which differs from sending an empty one.
        if (token is not null)
            request.Headers.TryAddWithoutValidation("Vantry-Token", token);
        return Client.SendAsync(request);
    }

    public async Task<JsonNode> PostForJsonAsync(string path, JsonNode body)
    {
        using var response = await PostAsync(path, body);
        // The body is read before the status is checked, so a failed assertion can show the
        // server's answer.
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"POST {path} answered {(int)response.StatusCode}: {text}");
        return JsonNode.Parse(text)!;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
