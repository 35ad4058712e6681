using Sightline.Backend.Http;
using Sightline.Backend.Storage;

namespace Sightline.Backend.Endpoints;

/// <summary>
/// The game's second try at a configuration file whose direct download failed: "game/proxy?link=" followed
/// by the address that failed. This proxy fetches nothing from anywhere: it answers only links to our own
/// configuration files, from the store, so it cannot be used to reach other hosts.
/// </summary>
public static class ProxyEndpoints
{
    public const string PATH = "/game/proxy";
    private const string LINK_QUERY = "?link=";

    public static void Map(RouteGroupBuilder open)
    {
        open.MapGet(PATH, Handle);
    }

    private static IResult Handle(HttpContext context, BackendStore store)
    {
        var link = LinkOf(context.Request);
        if (string.IsNullOrEmpty(link))
            return Reply.Error(StatusCodes.Status400BadRequest, "the query must carry link");
        if (!TryGetConfigFileName(link, out var name))
            return Reply.Error(StatusCodes.Status403Forbidden, "the proxy serves only configuration files of this backend");
        return ConfigEndpoints.ServeFile(name, store);
    }

    // The game appends the failed address as it is, unescaped; take everything after "link=" so that an
    // address with its own query survives, and also accept a properly escaped one.
    private static string? LinkOf(HttpRequest request)
    {
        var raw = request.QueryString.Value ?? "";
        if (raw.StartsWith(LINK_QUERY, StringComparison.Ordinal))
            return Uri.UnescapeDataString(raw[LINK_QUERY.Length..]);
        return request.Query["link"].FirstOrDefault();
    }

    /// <summary>True for an http(s) address whose path ends in "/config/files/NAME".</summary>
    public static bool TryGetConfigFileName(string link, out string name)
    {
        name = "";
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        var path = uri.AbsolutePath;
        var at = path.LastIndexOf(ConfigEndpoints.FILES_PATH, StringComparison.Ordinal);
        if (at < 0)
            return false;
        var candidate = path[(at + ConfigEndpoints.FILES_PATH.Length)..];
        if (!ConfigEndpoints.IsFileName(candidate))
            return false;
        name = candidate;
        return true;
    }
}
