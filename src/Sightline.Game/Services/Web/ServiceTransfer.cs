namespace Sightline.Game.Services.Web;

/// <summary>
/// The transfer of one <see cref="ServiceRequest"/>. It touches nothing but the request's own settings and the
/// reply it returns, so it may run on any thread.
/// </summary>
internal static class ServiceTransfer
{
    public static async Task<ServiceReply> Run(ServiceRequest request, CancellationToken cancel)
    {
        try
        {
            using var message = request.ToMessage();
            using var response = await Redirects.SendAsync(request.Client, message, cancel).ConfigureAwait(false);
            var code = (long)response.StatusCode;
            await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                // The error body is read for the logs, never written to a download file.
                var errorBody = await ReadCapped(body, request.MaxReplyBytes, cancel).ConfigureAwait(false);
                return new ServiceReply(ServiceRequestResult.ProtocolError, code, "HTTP/1.1 " + code + " " + response.ReasonPhrase, errorBody);
            }
            if (request.DownloadFile != null)
            {
                await SaveCapped(body, request.DownloadFile, request.MaxReplyBytes, cancel).ConfigureAwait(false);
                return new ServiceReply(ServiceRequestResult.Success, code, "", []);
            }
            return new ServiceReply(ServiceRequestResult.Success, code, "", await ReadCapped(body, request.MaxReplyBytes, cancel).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
            return Failed("Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException)
        {
            return Failed(e.Message);
        }
    }

    private static ServiceReply Failed(string error) => new(ServiceRequestResult.ConnectionError, 0, error, []);

    private static async Task<byte[]> ReadCapped(Stream body, int maxBytes, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        await CopyCapped(body, buffer, maxBytes, cancel).ConfigureAwait(false);
        return buffer.ToArray();
    }

    // The body goes to a side file that replaces the target only when whole, so a failed or oversized transfer
    // leaves neither a partial file nor the old one.
    private static async Task SaveCapped(Stream body, string path, int maxBytes, CancellationToken cancel)
    {
        var part = path + ".part";
        try
        {
            await using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, 16384, useAsync: true))
                await CopyCapped(body, file, maxBytes, cancel).ConfigureAwait(false);
            File.Move(part, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(part))
                File.Delete(part);
        }
    }

    private static async Task CopyCapped(Stream from, Stream to, int maxBytes, CancellationToken cancel)
    {
        var chunk = new byte[16384];
        long total = 0;
        int read;
        while ((read = await from.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            total += read;
            if (total > maxBytes)
                throw new InvalidDataException($"the reply is longer than {maxBytes} bytes");
            await to.WriteAsync(chunk.AsMemory(0, read), cancel).ConfigureAwait(false);
        }
    }
}
