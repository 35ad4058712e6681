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
    private readonly LoopbackListener _listener;
    private readonly List<ReceivedRequest> _received = new();

    public LoopbackBackend(Func<ReceivedRequest, (int Status, string Body)> handler)
    {
        Handler = handler;
        _listener = new LoopbackListener(Answer);
    }

    public int Port => _listener.Port;

    public string Url => _listener.Url;

    /// <summary>
    /// Runs on the server thread; a replacement takes effect from the next request that Files
    /// doesn't answer.
    /// </summary>
    public Func<ReceivedRequest, (int Status, string Body)> Handler { get; set; }

    /// <summary>Redirects by path: the status (301, 302, 303, 307, 308) and the Location; they win over everything.</summary>
    public readonly System.Collections.Concurrent.ConcurrentDictionary<string, (int Status, string Location)> Redirects = new();

    /// <summary>Binary replies by path (images); they win over the handler.</summary>
    public readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> Files = new();

    public IReadOnlyList<ReceivedRequest> Received
    {
        get
        {
            // Copies under the lock, so a caller can enumerate while further requests arrive.
            lock (_received)
                return _received.ToList();
        }
    }

    /// <summary>
    /// Paths are stored without the leading slash and without the query, so "/game/proxy?link=x" is
    /// found as "game/proxy".
    /// </summary>
    public IEnumerable<ReceivedRequest> To(string path) => Received.Where(r => r.Path == path);

    /// <summary>An address on which nothing listens: a backend that is down.</summary>
    public static string DeadUrl() => $"http://127.0.0.1:{LoopbackListener.FreePort()}/";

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

    public void Dispose() => _listener.Dispose();
}
