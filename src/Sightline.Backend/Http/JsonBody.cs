/*
 * Turns a request body into a validated object or a ready error reply. ReadAsync gathers the bytes
 * in a pooled buffer that grows as needed, then Parse checks the first token, deserializes and
 * runs the value's own Validate. Callers must test Failure before using Value. Cancellation is not
 * turned into a reply; it reaches the caller as an exception.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Sightline.Backend.Contracts;

namespace Sightline.Backend.Http;

/// <summary>Reads a JSON request body within the size bound: 413 when too big, 400 when it is not what the game sends.</summary>
public static class JsonBody
{
    public static async Task<BodyResult<T>> ReadAsync<T>(HttpContext context, JsonTypeInfo<T> typeInfo, int maxBytes)
        where T : class, IRequestBody
    {
        var request = context.Request;
        // A chunked request has no ContentLength, so this comparison is false and the read loop
        // enforces the bound instead.
        if (request.ContentLength > maxBytes)
            return BodyResult<T>.Fail(TooLarge(maxBytes));

        // PERF: one pooled buffer per request; the bound keeps a single post from making us allocate without end.
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, (int)(request.ContentLength ?? 4096) + 1));
        try
        {
            var length = 0;
            while (true)
            {
                // A full buffer must grow before the next read, since reading into an empty slice
                // returns 0 and would look like the end of the body.
                if (length == buffer.Length)
                {
                    if (length > maxBytes)
                        return BodyResult<T>.Fail(TooLarge(maxBytes));
                    var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, buffer.Length * 2));
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    // The old array goes back before the variable moves on, so the finally block
                    // returns only the current one.
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                int read;
                try
                {
                    // Rent may give a longer array than asked for, so the slice is capped at one
                    // byte past the bound. With maxBytes 1000, a total of 1000 passes and the
                    // 1001st byte proves the body too large.
                    read = await request.Body.ReadAsync(buffer.AsMemory(length, Math.Min(buffer.Length, maxBytes + 1) - length), context.RequestAborted);
                }
                catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
                {
                    return BodyResult<T>.Fail(TooLarge(maxBytes));
                }
                if (read == 0)
                    break;
                length += read;
                if (length > maxBytes)
                    return BodyResult<T>.Fail(TooLarge(maxBytes));
            }
            if (length == 0)
                return BodyResult<T>.Fail(BadRequest("the request body is empty; a JSON object is expected"));
            // Parse runs to its end before the finally block gives the buffer back, so the span
            // stays valid throughout.
            return Parse(buffer.AsSpan(0, length), typeInfo);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static BodyResult<T> Parse<T>(ReadOnlySpan<byte> json, JsonTypeInfo<T> typeInfo) where T : class, IRequestBody
    {
        // Only an object can be the body; checking the first token first gives a plain message for "[1]" or "42".
        var reader = new Utf8JsonReader(json);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return BodyResult<T>.Fail(BadRequest("the request body must be a JSON object"));
            // Deserialize starts again from the first byte; the reader above only peeked at the
            // opening token.
            var value = JsonSerializer.Deserialize(json, typeInfo);
            if (value is null)
                return BodyResult<T>.Fail(BadRequest("the request body must be a JSON object"));
            var error = value.Validate();
            return error is null ? BodyResult<T>.Ok(value) : BodyResult<T>.Fail(BadRequest(error));
        }
        catch (JsonException e)
        {
            return BodyResult<T>.Fail(BadRequest("the request body is not valid JSON for this call: " + e.Message));
        }
    }

    private static IResult TooLarge(int maxBytes) =>
        Reply.Error(StatusCodes.Status413PayloadTooLarge, $"the request body is larger than {maxBytes} bytes");

    private static IResult BadRequest(string message) => Reply.Error(StatusCodes.Status400BadRequest, message);
}
