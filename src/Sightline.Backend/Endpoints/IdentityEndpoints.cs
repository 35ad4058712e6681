/*
 * Answers the identity request: reads the device's description, lets the store resolve it to a
 * user id and returns that id. A body that cannot be accepted is answered with its failure before
 * the store is touched.
 */
using Sightline.Backend.Contracts;
using Sightline.Backend.Http;
using Sightline.Backend.Storage;

namespace Sightline.Backend.Endpoints;

/// <summary>Issues the backend user id ("vtuid") for a device.</summary>
public static class IdentityEndpoints
{
    public const string PATH = "/player/auth";

    public static void Map(RouteGroupBuilder api)
    {
        api.MapPost(PATH, Handle);
    }

    private static async Task<IResult> Handle(HttpContext context, BackendStore store, BackendOptions options, ILoggerFactory logs)
    {
        var body = await JsonBody.ReadAsync(context, BackendJsonContext.Default.AuthenInfo, options.MaxBodyBytes);
        if (body.Failure is not null)
            return body.Failure;
        var info = body.Value!;
        var uid = store.ResolveUser(info);
        // Logs only when the id differs from the one the device sent, so a device that keeps its
        // id adds no line.
        if (uid != info.VtUid)
            logs.CreateLogger(typeof(IdentityEndpoints)).LogInformation("Issued user id {VtUid} for {BundleId}", uid, info.BundleId);
        return Results.Json(new IdentityReply(uid), BackendJsonContext.Default.IdentityReply);
    }
}
