/*
 * Maps two POST routes onto one shared handler, where the route alone decides which stream the
 * events belong to. The handler parses the body, passes it to EventWriter and awaits the counts
 * for its reply.
 */
using Sightline.Backend.Contracts;
using Sightline.Backend.Http;
using Sightline.Backend.Storage;

namespace Sightline.Backend.Endpoints;

/// <summary>Takes the game's batches of analytics events, normal and cross-promotion, each event stored once.</summary>
public static class TrackingEndpoints
{
    public const string PATH = "/tracking/event";
    public const string CROSS_PROMO_PATH = "/tracking/xpromo";

    public static void Map(RouteGroupBuilder api)
    {
        api.MapPost(PATH, (HttpContext context, EventWriter writer, BackendOptions options) =>
            Handle(context, writer, options, EventStream.NORMAL));
        api.MapPost(CROSS_PROMO_PATH, (HttpContext context, EventWriter writer, BackendOptions options) =>
            Handle(context, writer, options, EventStream.CROSS_PROMO));
    }

    private static async Task<IResult> Handle(HttpContext context, EventWriter writer, BackendOptions options, string stream)
    {
        var body = await JsonBody.ReadAsync(context, BackendJsonContext.Default.TrackingMessage, options.MaxBodyBytes);
        if (body.Failure is not null)
            return body.Failure;
        // RequestAborted can only cancel the wait for room in the writer's queue; a post already
        // queued still goes to the store when the client disconnects.
        var reply = await writer.AddAsync(stream, body.Value!, context.RequestAborted);
        return Results.Json(reply, BackendJsonContext.Default.TrackingReply);
    }
}
