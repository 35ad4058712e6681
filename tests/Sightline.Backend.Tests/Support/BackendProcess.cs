using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Sightline.Backend.Tests.Support;

/// <summary>
/// The backend as its own process ("dotnet Sightline.Backend.dll"), on 127.0.0.1 and a free port, so that a test
/// can read its console and kill it outright, then start it again on the same address.
/// </summary>
public sealed class BackendProcess : IAsyncDisposable
{
    private readonly string[] arguments;
    private readonly ConcurrentQueue<string> lines = new();
    private Process? process;

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/";

    /// <summary>Everything the process wrote to its console so far, in order.</summary>
    public IReadOnlyList<string> Lines => lines.ToArray();

    private BackendProcess(int port, string[] arguments)
    {
        Port = port;
        this.arguments = arguments;
    }

    public static async Task<BackendProcess> StartAsync(string database, params string[] extraArgs)
    {
        var backend = new BackendProcess(FreePort(), ["--db", database, .. extraArgs]);
        await backend.StartAgainAsync();
        return backend;
    }

    /// <summary>Starts the process (again) and waits until it answers "/healthz".</summary>
    public async Task StartAgainAsync()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "Sightline.Backend.dll"), "--urls", Url.TrimEnd('/'), .. arguments])
            start.ArgumentList.Add(a);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var started = Process.Start(start)!;
        started.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        started.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        started.BeginOutputReadLine();
        started.BeginErrorReadLine();
        process = started;

        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            if (started.HasExited)
                throw new InvalidOperationException($"the backend stopped at start ({started.ExitCode}):\n{string.Join('\n', lines)}");
            try
            {
                using var health = await client.GetAsync(Url + "healthz");
                if (health.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"the backend did not answer in a minute:\n{string.Join('\n', lines)}");
            await Task.Delay(100);
        }
    }

    /// <summary>Kills the process at once (SIGKILL): nothing it held in memory is saved.</summary>
    public void Kill()
    {
        if (process is { HasExited: false })
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process?.Dispose();
        process = null;
    }

    public bool IsRunning => process is { HasExited: false };

    public ValueTask DisposeAsync()
    {
        Kill();
        return ValueTask.CompletedTask;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
