/*
 * Maps one POST route whose handler validates the JSON body, upserts the token through
 * BackendStore.RegisterPush and replies only once that blocking write has returned.
 */
using Sightline.Backend.Contracts;
using Sightline.Backend.Http;
using Sightline.Backend.Storage;

namespace Sightline.Backend.Endpoints;

/// <summary>Keeps each user's push-messaging token.</summary>
public static class PushEndpoints
{
    public const string PATH = "/player/push/registration";

    public static void Map(RouteGroupBuilder api)
    {
        api.MapPost(PATH, Handle);
    }

    private static async Task<IResult> Handle(HttpContext context, BackendStore store, BackendOptions options)
    {
        var body = await JsonBody.ReadAsync(context, BackendJsonContext.Default.PushRegisterParams, options.MaxBodyBytes);
        if (body.Failure is not null)
            return body.Failure;
        // Value is non-null here, because a BodyResult without a Failure was built by Ok.
        store.RegisterPush(body.Value!);
        return Results.Json(new PushReply(true), BackendJsonContext.Default.PushReply);
    }
}
