using System.Text.RegularExpressions;
using Sightline.Backend.Contracts;
using Sightline.Backend.Http;
using Sightline.Backend.Storage;

namespace Sightline.Backend.Endpoints;

/// <summary>
/// The remote configuration: a POST answers with the address of the current configuration file, and the
/// files themselves are plain downloads (the game fetches them without a token).
/// </summary>
public static partial class ConfigEndpoints
{
    public const string PATH = "/player/config";
    public const string FILES_PATH = "/config/files/";

    public static void Map(RouteGroupBuilder api, RouteGroupBuilder open)
    {
        api.MapPost(PATH, Handle);
        open.MapGet(FILES_PATH + "{name}", (string name, BackendStore store) => ServeFile(name, store));
    }

    public static bool IsFileName(string name) => FileNamePattern().IsMatch(name);

    /// <summary>The configuration file of that name, or 404.</summary>
    public static IResult ServeFile(string name, BackendStore store)
    {
        var body = IsFileName(name) ? store.FindConfig(name) : null;
        if (body is null)
            return Reply.Error(StatusCodes.Status404NotFound, $"no configuration file {name}");
        return Results.Text(body, "application/json");
    }

    private static async Task<IResult> Handle(HttpContext context, BackendStore store, BackendOptions options)
    {
        var body = await JsonBody.ReadAsync(context, BackendJsonContext.Default.RemoteConfigRequestInfo, options.MaxBodyBytes);
        if (body.Failure is not null)
            return body.Failure;
        var name = store.CurrentConfigName()
            ?? throw new InvalidOperationException("no configuration file has been published");
        var address = PublicAddress.For(context, options) + FILES_PATH.TrimStart('/') + name;
        return Results.Json(new ResponseData { Message = address }, BackendJsonContext.Default.ResponseData);
    }

    [GeneratedRegex("^[A-Za-z0-9_-][A-Za-z0-9_.-]{0,63}$")]
    private static partial Regex FileNamePattern();
}
