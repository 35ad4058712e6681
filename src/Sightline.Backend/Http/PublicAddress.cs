namespace Sightline.Backend.Http;

/// <summary>The base address that links in replies start with, always ending in "/".</summary>
public static class PublicAddress
{
    public static string For(HttpContext context, BackendOptions options)
    {
        if (options.PublicUrl.Length > 0)
            return options.PublicUrl;
        var request = context.Request;
        var pathBase = request.PathBase.HasValue ? request.PathBase.Value!.TrimEnd('/') : "";
        return $"{request.Scheme}://{request.Host}{pathBase}/";
    }
}
