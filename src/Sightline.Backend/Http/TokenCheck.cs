using System.Security.Cryptography;
using System.Text;
using Sightline.Backend.Contracts;

namespace Sightline.Backend.Http;

/// <summary>Lets a request through only when its "Vantry-Token" header carries the server's token.</summary>
public sealed class TokenCheck : IEndpointFilter
{
    public const string HEADER = "Vantry-Token";

    // Compared as hashes so that neither the content nor the length of the token shows in the timing.
    private readonly byte[] expectedHash;

    public TokenCheck(BackendOptions options)
    {
        expectedHash = SHA256.HashData(Encoding.UTF8.GetBytes(options.Token));
    }

    public bool Accepts(string? presented)
    {
        if (string.IsNullOrEmpty(presented))
            return false;
        var presentedHash = SHA256.HashData(Encoding.UTF8.GetBytes(presented));
        return CryptographicOperations.FixedTimeEquals(presentedHash, expectedHash);
    }

    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var headers = context.HttpContext.Request.Headers;
        if (!headers.TryGetValue(HEADER, out var values) || values.Count == 0)
            return ValueTask.FromResult<object?>(Reply.Error(StatusCodes.Status401Unauthorized, $"missing {HEADER} header"));
        if (values.Count != 1 || !Accepts(values[0]))
            return ValueTask.FromResult<object?>(Reply.Error(StatusCodes.Status401Unauthorized, $"invalid {HEADER}"));
        return next(context);
    }
}
