using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;
using Sightline.Backend.Storage;

namespace Sightline.Backend.Tests.Support;

/// <summary>
/// A PostgreSQL cluster of our own for the test run, started from the installed server binaries
/// (/usr/lib/postgresql/VERSION/bin) on 127.0.0.1 and a free port, in a temporary folder, as a non-root user
/// ("postgres" when the tests run as root: the server refuses root). One cluster serves the whole run; every
/// test gets a fresh database in it. The password is random and reaches the backend through the environment,
/// as in a deployment. Stopped and removed when the test process ends.
/// </summary>
public sealed class PostgresServer
{
    public const string USER = "sightline";
    private const string SERVER_ACCOUNT = "postgres";

    private static readonly Lazy<PostgresServer> shared = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly string folder;
    private readonly string bin;
    private readonly bool asRoot;

    public int Port { get; }
    public string Password { get; }

    /// <summary>The cluster of this test run, started on first use.</summary>
    public static PostgresServer Shared => shared.Value;

    private PostgresServer(string folder, string bin, bool asRoot, int port, string password)
    {
        this.folder = folder;
        this.bin = bin;
        this.asRoot = asRoot;
        Port = port;
        Password = password;
    }

    /// <summary>A connection string without the password, for the "db" setting.</summary>
    public string ConnectionString(string database) => $"Host=127.0.0.1;Port={Port};Database={database};Username={USER}";

    /// <summary>A new empty database; its connection string (the password is in the environment already).</summary>
    public string CreateDatabase()
    {
        var name = "t_" + Guid.NewGuid().ToString("N");
        using var admin = Connect("postgres");
        admin.Open();
        using var command = new NpgsqlCommand($"CREATE DATABASE {name};", admin);
        command.ExecuteNonQuery();
        return ConnectionString(name);
    }

    public NpgsqlConnection Connect(string database) =>
        new(new NpgsqlConnectionStringBuilder(ConnectionString(database)) { Password = Password, Pooling = false }.ToString());

    private static PostgresServer Start()
    {
        var bin = FindBinaries();
        RemoveLeftovers();
        var asRoot = Environment.UserName == "root";
        var folder = Path.Combine(Path.GetTempPath(), "sightline-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var passwordFile = Path.Combine(folder, "password");
        File.WriteAllText(passwordFile, password + "\n");
        if (asRoot)
            Run("chown", ["-R", SERVER_ACCOUNT, folder], asUser: null);
        var data = Path.Combine(folder, "data");
        var account = asRoot ? SERVER_ACCOUNT : null;
        Run(Path.Combine(bin, "initdb"), ["-D", data, "-U", USER, "--auth=scram-sha-256", "--pwfile=" + passwordFile, "-E", "UTF8", "--no-sync"], account);
        File.Delete(passwordFile);

        // Another test run on this machine may take the port between our check and the server's bind: try again.
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var options = $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=300";
            var started = Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "-o", options, "start"], account, throwOnFailure: attempt == 3);
            if (!started)
                continue;
            var server = new PostgresServer(folder, bin, asRoot, port, password);
            Environment.SetEnvironmentVariable(StoreFactory.PASSWORD_ENVIRONMENT_VARIABLE, password);
            server.StopWhenThisProcessEnds();
            return server;
        }
    }

    /// <summary>
    /// A detached watcher stops the server and removes its folder once the test process is gone, however it ended
    /// (the test host may be killed at the end of a run before its exit handlers finish).
    /// </summary>
    private void StopWhenThisProcessEnds()
    {
        var pgCtl = Path.Combine(bin, "pg_ctl");
        var stop = asRoot ? $"runuser -u {SERVER_ACCOUNT} -- '{pgCtl}'" : $"'{pgCtl}'";
        var script = $"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 0.5; done; "
            + $"{stop} -D '{Path.Combine(folder, "data")}' -m immediate -w stop >/dev/null 2>&1; rm -rf '{folder}'";
        var watcher = new ProcessStartInfo("setsid", ["-f", "sh", "-c", script])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(watcher)!;
    }

    private static void Remove(string path)
    {
        for (var attempt = 0; attempt < 5 && Directory.Exists(path); attempt++)
        {
            try
            {
                Directory.Delete(path, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(100);
            }
        }
    }

    // A test process that was killed before its watcher started leaves its cluster's folder; one with no running
    // server (no pid file) for a while is ours to clear. A folder of a run that is still setting up is younger.
    private static void RemoveLeftovers()
    {
        foreach (var old in Directory.GetDirectories(Path.GetTempPath(), "sightline-pg-*"))
        {
            if (!File.Exists(Path.Combine(old, "data", "postmaster.pid")) && Directory.GetLastWriteTimeUtc(old) < DateTime.UtcNow.AddMinutes(-10))
                Remove(old);
        }
    }

    private static string FindBinaries()
    {
        const string root = "/usr/lib/postgresql";
        var found = Directory.Exists(root)
            ? Directory.GetDirectories(root).Select(d => Path.Combine(d, "bin")).Where(b => File.Exists(Path.Combine(b, "pg_ctl")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0).FirstOrDefault()
            : null;
        return found ?? throw new InvalidOperationException(
            "PostgreSQL is not installed (no /usr/lib/postgresql/*/bin/pg_ctl): apt-get install postgresql, as .ci/run does");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static bool Run(string program, string[] arguments, string? asUser, bool throwOnFailure = true)
    {
        var start = new ProcessStartInfo(asUser is null ? program : "runuser")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (asUser is not null)
        {
            foreach (var a in new[] { "-u", asUser, "--", program })
                start.ArgumentList.Add(a);
        }
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{program} did not finish in two minutes");
        }
        if (process.ExitCode == 0)
            return true;
        if (throwOnFailure)
            throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {output.Result}{errors.Result}");
        return false;
    }
}
