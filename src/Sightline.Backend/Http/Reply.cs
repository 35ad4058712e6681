using Sightline.Backend.Contracts;

namespace Sightline.Backend.Http;

/// <summary>The few reply shapes every endpoint uses.</summary>
public static class Reply
{
    public static IResult Error(int statusCode, string message) =>
        Results.Json(new ErrorReply(message), BackendJsonContext.Default.ErrorReply, statusCode: statusCode);
}
