/*
 * Hosts the backend's web application inside the test process and lets a test stop it and start it
 * again. StartAsync builds the object and StartOnAsync creates the application, then records the
 * address it really got. RestartAsync goes through StopAsync and StartOnAsync with that recorded
 * port, so clients keep a valid Url.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Sightline.Backend;
using Sightline.Backend.Storage;

namespace Sightline.EndToEnd.Tests;

/// <summary>The reference backend in this process, on 127.0.0.1, over a database file that outlives a restart.</summary>
public sealed class OnlineBackend : IAsyncDisposable
{
    private WebApplication? _app;

    private readonly string[] _extraArgs;

    private OnlineBackend(string database, string[] extraArgs)
    {
        Database = database;
        _extraArgs = extraArgs;
    }

    public string Database { get; }
    public string Url { get; private set; } = "";
    public int Port { get; private set; }

    /// <summary>
    /// Usable only while the server runs; a restart builds a new application, so fetch the store
    /// again afterwards.
    /// </summary>
    public BackendStore Store => _app!.Services.GetRequiredService<BackendStore>();

    public static async Task<OnlineBackend> StartAsync(string database, int port = 0, params string[] extraArgs)
    {
        var backend = new OnlineBackend(database, extraArgs);
        await backend.StartOnAsync(port);
        return backend;
    }

    private async Task StartOnAsync(int port)
    {
        _app = BackendHost.Create(["--urls", $"http://127.0.0.1:{port}", "--db", Database, .. _extraArgs]);
        await _app.StartAsync();
        // With port 0 the real port is known only after the start. Trimming first leaves exactly
        // one slash at the end.
        Url = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single().TrimEnd('/') + "/";
        Port = new Uri(Url).Port;
    }

    /// <summary>Stops the server and starts it again on the same address and database.</summary>
    public async Task RestartAsync()
    {
        await StopAsync();
        await StartOnAsync(Port);
    }

    public async Task StopAsync()
    {
        // Makes a second stop harmless, as when a test stops the server and then disposes it.
        if (_app == null)
            return;
        await _app.StopAsync();
        await _app.DisposeAsync();
        _app = null;
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
