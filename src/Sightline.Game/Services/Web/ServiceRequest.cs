using System.Net.Http.Headers;
using System.Text;
using Sightline.Engine;
using Vantry;

namespace Sightline.Game.Services.Web;

/// <summary>
/// One web request in the shape the services use: prepared first (method, headers, body, time-out), sent once,
/// then waited on by a routine (yield the request itself). The transfer runs on the HTTP client's own tasks and
/// only ever fills a <see cref="ServiceReply"/>; game code reads the reply on the main thread after
/// <see cref="IsDone"/>.
/// </summary>
public sealed class ServiceRequest : CustomYieldInstruction, IDisposable
{
    /// <summary>Largest reply body kept in memory; backend replies are small, anything bigger is refused.</summary>
    public const int DEFAULT_MAX_REPLY_BYTES = 1 << 20;

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly CancellationTokenSource _cancel = new();
    private Task<ServiceReply>? _transfer;
    private ServiceReply? _reply;

    public ServiceRequest(string url, string method)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Url = url;
        Method = method;
    }

    public string Url { get; }
    public string Method { get; }

    /// <summary>Seconds before the request is given up; 0 leaves the client's own limit.</summary>
    public int Timeout { get; set; }

    public byte[]? UploadBody { get; private set; }

    /// <summary>Most reply bytes taken; a longer reply fails as a connection error.</summary>
    public int MaxReplyBytes { get; set; } = DEFAULT_MAX_REPLY_BYTES;

    /// <summary>When set, the reply body goes to this file instead of memory; a failed transfer leaves no file.</summary>
    public string? DownloadFile { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _headers.Add(new(name, value ?? ""));
    }

    public void SetUploadBody(byte[] body) => UploadBody = body ?? throw new ArgumentNullException(nameof(body));

    /// <summary>Starts the transfer; returns this request, which a routine yields until it is done.</summary>
    public ServiceRequest SendWebRequest()
    {
        if (_transfer != null)
            throw new InvalidOperationException($"The request to {Url} was already sent.");
        if (Timeout > 0)
            _cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        _transfer = ServiceTransfer.Run(this, _cancel.Token);
        InFlight.Add(_transfer);
        return this;
    }

    // Transfers sent and perhaps not yet answered; main thread only.
    private static readonly List<Task> InFlight = new();

    /// <summary>
    /// Blocks until every transfer sent so far has ended, each within its own time-out. A fixed-step run calls it
    /// before each frame, so a reply lands on the same frame in every run however long the network takes.
    /// </summary>
    public static void WaitForInFlight()
    {
        InFlight.RemoveAll(static t => t.IsCompleted);
        if (InFlight.Count == 0)
            return;
        try
        {
            Task.WaitAll(InFlight.ToArray());
        }
        catch (AggregateException)
        {
            // A failed transfer is the request's own business: it reads the failure as its reply.
        }
        InFlight.Clear();
    }

    public bool IsSent => _transfer != null;

    public bool IsDone => Reply != null;

    public override bool KeepWaiting => _transfer != null && !IsDone;

    public ServiceRequestResult Result => Reply?.Result ?? ServiceRequestResult.InProgress;

    public long ResponseCode => Reply?.ResponseCode ?? 0;

    /// <summary>The failure text ("" on success): a status line, "Request timeout" or the network's message.</summary>
    public string Error => Reply?.Error ?? "";

    public byte[] Data => Reply?.Data ?? [];

    public string Text => Encoding.UTF8.GetString(Data);

    public bool IsFailed => Result is ServiceRequestResult.ConnectionError or ServiceRequestResult.ProtocolError;

    /// <summary>Cancels a transfer in flight; it ends as a connection error.</summary>
    public void Abort() => _cancel.Cancel();

    public void Dispose()
    {
        _cancel.Cancel();
        if (_transfer == null || _transfer.IsCompleted)
            _cancel.Dispose();
    }

    private ServiceReply? Reply
    {
        get
        {
            if (_reply == null && _transfer is { IsCompleted: true } done)
                _reply = done.IsCompletedSuccessfully
                    ? done.Result
                    : new ServiceReply(ServiceRequestResult.ConnectionError, 0, done.Exception?.InnerException?.Message ?? "aborted", []);
            return _reply;
        }
    }

    internal HttpRequestMessage ToMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), Url);
        if (UploadBody is { Length: > 0 })
        {
            message.Content = new ByteArrayContent(UploadBody);
            message.Content.Headers.ContentType = null;
        }
        foreach (var (name, value) in _headers)
        {
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                if (message.Content != null)
                    message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
            }
            else
                message.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    internal HttpClient Client => Utils.Http;
}
