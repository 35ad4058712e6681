using System.Collections;
using System.Text;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Foundation;
using Sightline.Game.Services.Web;

namespace Vantry;

public static partial class Utils
{
    /// <summary>The most bytes a streaming asset or a download may bring; anything longer is cut off as failed.</summary>
    public const int MAX_DOWNLOAD_BYTES = 32 << 20;

    /// <summary>What an image from the network may cost: a side, a pixel count and a decoding time.</summary>
    public static readonly ImageLimits NETWORK_IMAGE_LIMITS = new(4096, 4L << 20, TimeSpan.FromSeconds(2));

    private static HttpClient? _http;

    /// <summary>
    /// The client for downloads and backend calls; tests give one over their own handler. It follows no redirect
    /// by itself: <see cref="Redirects"/> does, keeping the token to its origin.
    /// </summary>
    public static HttpClient Http
    {
        get => _http ??= Redirects.NewClient(TimeSpan.FromSeconds(30));
        set => _http = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The UTF-8 bytes of a record's compact JSON: the body of backend requests.</summary>
    public static byte[] GetBodyRawFromSerializeClass(object data) => Encoding.UTF8.GetBytes(JsonRecords.ToJson(data));

    /// <summary>
    /// Reads a streaming asset (a path under the streaming-assets folder, or an http(s) address) and calls
    /// callback with its text. Like the request it stands for, it checks nothing: a failed read gives "".
    /// </summary>
    public static IEnumerator GetStreamingAssetText(string dataPath, Action<string> callback)
    {
        var read = ReadStreamingAsset(dataPath);
        while (!read.IsCompleted)
            yield return null;
        Deliver(() => callback(Encoding.UTF8.GetString(Delivered(read))));
    }

    /// <summary>The same, calling callback with the bytes (empty when the read failed).</summary>
    public static IEnumerator GetStreamingAssetData(string dataPath, Action<byte[]> callback)
    {
        var read = ReadStreamingAsset(dataPath);
        while (!read.IsCompleted)
            yield return null;
        Deliver(() => callback(Delivered(read)));
    }

    /// <summary>The same, calling callback with the saved record the bytes hold; a damaged record is logged instead.</summary>
    public static IEnumerator GetStreamingAssetData<T>(string dataPath, Action<T?> callback)
    {
        var read = ReadStreamingAsset(dataPath);
        while (!read.IsCompleted)
            yield return null;
        Deliver(() => callback(ConvertByteArrayToSerializeObject<T>(Delivered(read))));
    }

    /// <summary>
    /// Downloads an image and calls callback with it. A server error, a network failure or bytes that are not a
    /// usable image are logged as "[Load Texture Error]" and the text, and callback is not called.
    /// </summary>
    public static IEnumerator GetTextureFromURL(string url, Action<Texture2D> callback)
    {
        var download = DownloadTexture(url);
        while (!download.IsCompleted)
            yield return null;
        if (!download.IsCompletedSuccessfully)
        {
            Logger.Error("[Load Texture Error]" + ErrorText(download.Exception));
            yield break;
        }
        var (texture, error) = download.Result;
        if (texture == null)
        {
            Logger.Error("[Load Texture Error]" + error);
            yield break;
        }
        Deliver(() => callback(texture));
    }

    /// <summary>The file behind a streaming-asset path.</summary>
    public static string StreamingAssetPath(string dataPath) =>
        Path.IsPathRooted(dataPath) ? dataPath : Path.Combine(Application.StreamingAssetsPath, dataPath);

    private static bool IsWebAddress(string path) =>
        path.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || path.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    // The tasks below only fetch and decode: they never touch game state; the routines hand their results over
    // on the main thread.
    private static Task<byte[]> ReadStreamingAsset(string dataPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataPath);
        return IsWebAddress(dataPath) ? DownloadBytes(dataPath) : ReadFile(StreamingAssetPath(dataPath));
    }

    // A local file is read at once on the main thread, so the routine waiting on it finishes in the same frame on
    // every run: a read finishing on a pool thread would end the wait a varying number of frames later.
    private static Task<byte[]> ReadFile(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > MAX_DOWNLOAD_BYTES)
                throw new InvalidDataException($"more than {MAX_DOWNLOAD_BYTES} bytes");
            using var buffer = new MemoryStream((int)file.Length);
            file.CopyTo(buffer);
            if (buffer.Length > MAX_DOWNLOAD_BYTES)
                throw new InvalidDataException($"more than {MAX_DOWNLOAD_BYTES} bytes");
            return Task.FromResult(buffer.ToArray());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Task.FromException<byte[]>(e);
        }
    }

    private static async Task<byte[]> DownloadBytes(string url)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, url);
        using var response = await Redirects.SendAsync(Http, message, CancellationToken.None).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        return await ReadCapped(body).ConfigureAwait(false);
    }

    private static async Task<(Texture2D? Texture, string? Error)> DownloadTexture(string url)
    {
        var bytes = await DownloadBytes(url).ConfigureAwait(false);
        var (texture, error) = await ImageDecoder.DecodeAsync(bytes, NETWORK_IMAGE_LIMITS).ConfigureAwait(false);
        return (texture, error);
    }

    private static async Task<byte[]> ReadCapped(Stream stream)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MAX_DOWNLOAD_BYTES)
                throw new InvalidDataException($"more than {MAX_DOWNLOAD_BYTES} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    // A failed read is observed here (so it never surfaces as an unobserved task error) and delivers nothing.
    private static byte[] Delivered(Task<byte[]> read) => read.Exception == null && read.IsCompletedSuccessfully ? read.Result : [];

    private static string ErrorText(AggregateException? failure)
    {
        var e = failure?.InnerException ?? failure;
        return e switch
        {
            HttpRequestException { StatusCode: not null } h => "HTTP/1.1 " + (int)h.StatusCode.Value + " " + h.StatusCode.Value,
            TaskCanceledException => "Request timeout",
            null => "unknown error",
            _ => e.Message,
        };
    }

    private static void Deliver(Action handOver)
    {
        try
        {
            handOver();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.Error(e.Message);
        }
    }
}
