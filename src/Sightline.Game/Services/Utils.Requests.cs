using Sightline.Game.Services.Web;

namespace Vantry;

public static partial class Utils
{
    /// <summary>
    /// A prepared, unsent backend request: the token header when a token is given, the JSON body when there is
    /// one, the time-out in seconds. The token is never logged.
    /// </summary>
    public static ServiceRequest GetRequest(string URL, string method, string? token, byte[]? bodyRaw, int timeout)
    {
        Logger.Info("Request to : " + URL);
        var request = new ServiceRequest(URL, method) { Timeout = timeout };
        if (token != null)
            request.SetRequestHeader("Vantry-Token", token);
        if (bodyRaw is { Length: > 0 })
        {
            request.SetUploadBody(bodyRaw);
            request.SetRequestHeader("Content-Type", "application/json");
        }
        return request;
    }

    /// <summary>The backend's address for a service path: the decoded base and the path, joined by one "/".</summary>
    public static string ServiceURL(string apiURL, string path)
    {
        var root = DecodeBase64(apiURL ?? "");
        if (string.IsNullOrEmpty(path))
            return root;
        return root.TrimEnd('/') + "/" + path.TrimStart('/');
    }
}
