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
        api.MapPost(PATH, (HttpContext context, BackendStore store, BackendOptions options) =>
            Handle(context, store, options, EventStream.NORMAL));
        api.MapPost(CROSS_PROMO_PATH, (HttpContext context, BackendStore store, BackendOptions options) =>
            Handle(context, store, options, EventStream.CROSS_PROMO));
    }

    private static async Task<IResult> Handle(HttpContext context, BackendStore store, BackendOptions options, string stream)
    {
        var body = await JsonBody.ReadAsync(context, BackendJsonContext.Default.TrackingMessage, options.MaxBodyBytes);
        if (body.Failure is not null)
            return body.Failure;
        var reply = store.AddEvents(stream, body.Value!);
        return Results.Json(reply, BackendJsonContext.Default.TrackingReply);
    }
}
