using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sightline.Game.Tests.Services;

/// <summary>One request the loopback backend received.</summary>
public sealed record ReceivedRequest(string Method, string Path, string Body, string? Token, string? ContentType);

/// <summary>
/// A tiny HTTP server on 127.0.0.1 that answers each request through a handler and records it, so a test can
/// play a backend that is up, wrong, slow or gone.
/// </summary>
public sealed class LoopbackBackend : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly List<ReceivedRequest> _received = new();
    private readonly Thread _thread;

    public LoopbackBackend(Func<ReceivedRequest, (int Status, string Body)> handler)
    {
        Handler = handler;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _thread = new Thread(Serve) { IsBackground = true };
        _thread.Start();
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/";

    public Func<ReceivedRequest, (int Status, string Body)> Handler { get; set; }

    /// <summary>Redirects by path: the status (301, 302, 303, 307, 308) and the Location; they win over everything.</summary>
    public readonly System.Collections.Concurrent.ConcurrentDictionary<string, (int Status, string Location)> Redirects = new();

    /// <summary>Binary replies by path (images); they win over the handler.</summary>
    public readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> Files = new();

    public IReadOnlyList<ReceivedRequest> Received
    {
        get
        {
            lock (_received)
                return _received.ToList();
        }
    }

    public IEnumerable<ReceivedRequest> To(string path) => Received.Where(r => r.Path == path);

    /// <summary>An address on which nothing listens: a backend that is down.</summary>
    public static string DeadUrl() => $"http://127.0.0.1:{FreePort()}/";

    private void Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = _listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // A test may dispose the server while a request is being answered: that request is then dropped.
            try
            {
                Answer(context);
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
            {
            }
        }
    }

    private void Answer(HttpListenerContext context)
    {
        using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
        var request = new ReceivedRequest(context.Request.HttpMethod, context.Request.Url!.AbsolutePath.TrimStart('/'),
            reader.ReadToEnd(), context.Request.Headers["Vantry-Token"], context.Request.ContentType);
        lock (_received)
            _received.Add(request);
        int status;
        byte[] bytes;
        if (Redirects.TryGetValue(request.Path, out var redirect))
        {
            (status, bytes) = (redirect.Status, []);
            context.Response.RedirectLocation = redirect.Location;
        }
        else if (Files.TryGetValue(request.Path, out var file))
            (status, bytes) = (200, file);
        else
        {
            var (code, body) = Handler(request);
            (status, bytes) = (code, Encoding.UTF8.GetBytes(body));
        }
        context.Response.StatusCode = status;
        context.Response.ContentLength64 = bytes.Length;
        context.Response.OutputStream.Write(bytes);
        context.Response.Close();
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }
}
