using System.Net;

namespace Sightline.Game.Services.Web;

/// <summary>
/// Follows HTTP redirects by hand, so that the backend token never leaves the origin (scheme, host and port) it
/// was meant for: a hop to another origin goes on without the credential headers, and they stay off for the rest
/// of the chain. The HTTP client itself must not follow redirects (<see cref="NewClient"/>).
/// </summary>
public static class Redirects
{
    /// <summary>Hops followed before the request fails.</summary>
    public const int MAX_REDIRECTS = 5;

    /// <summary>Headers that carry a credential and are only sent to the request's own origin.</summary>
    public static readonly IReadOnlyList<string> CredentialHeaders = ["Vantry-Token", "Authorization", "Cookie"];

    /// <summary>An HTTP client that leaves redirects to <see cref="SendAsync"/>.</summary>
    public static HttpClient NewClient(TimeSpan timeout) =>
        new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false }) { Timeout = timeout };

    /// <summary>
    /// Sends first and follows its redirects. 307 and 308 repeat the method and body; 301, 302 and 303 go on as
    /// a GET without body, as browsers do. The caller disposes first and the returned response.
    /// </summary>
    public static async Task<HttpResponseMessage> SendAsync(HttpClient client, HttpRequestMessage first, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(first);
        var origin = first.RequestUri ?? throw new ArgumentException("The request has no address.", nameof(first));
        var message = first;
        try
        {
            for (var hop = 0; ; hop++)
            {
                var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
                var location = response.Headers.Location;
                if (!IsRedirect(response.StatusCode) || location == null)
                    return response;
                response.Dispose();
                if (hop == MAX_REDIRECTS)
                    throw new HttpRequestException($"more than {MAX_REDIRECTS} redirects from {origin}");
                var target = location.IsAbsoluteUri ? location : new Uri(message.RequestUri!, location);
                if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
                    throw new HttpRequestException($"a redirect to {target.Scheme}: is not followed");
                var next = Next(message, response.StatusCode, target, SameOrigin(origin, target));
                if (message != first)
                    message.Dispose();
                message = next;
            }
        }
        finally
        {
            if (message != first)
                message.Dispose();
        }
    }

    public static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static HttpRequestMessage Next(HttpRequestMessage from, HttpStatusCode code, Uri target, bool sameOrigin)
    {
        var keepMethod = code is HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect || from.Method == HttpMethod.Get
                         || from.Method == HttpMethod.Head;
        var next = new HttpRequestMessage(keepMethod ? from.Method : HttpMethod.Get, target);
        if (keepMethod && from.Content != null)
        {
            // The body is handed on, not copied; the message left behind must not dispose it.
            next.Content = from.Content;
            from.Content = null;
        }
        foreach (var (name, values) in from.Headers)
        {
            if (!sameOrigin && CredentialHeaders.Contains(name, StringComparer.OrdinalIgnoreCase))
                continue;
            next.Headers.TryAddWithoutValidation(name, values);
        }
        return next;
    }
}
