/*
 * Sends requests to a running backend and checks the status of those it must turn away: 401 for a
 * wrong token, 413 for a body over the size limit, 400 for a malformed body or a broken field
 * rule. The tests share the inherited backend, except the one that starts a server with its own
 * token. GameBodies supplies valid bodies, so that a case can get one thing wrong at a time.
 */
using System.Net;
using System.Text.Json.Nodes;
using Sightline.Backend.Tests.Support;

namespace Sightline.Backend.Tests;

public sealed class AccessAndLimitsTests : BackendTest
{
    /// <summary>
    /// Feeds both the token and the size theory, so a path added here needs a body from
    /// GameBodies.ValidFor that the backend answers with 200.
    /// </summary>
    public static TheoryData<string> TokenPaths => new()
    {
        "/player/auth", "/player/config", "/tracking/event", "/tracking/xpromo", "/player/promo/fetch/v2", "/player/push/registration",
    };

    [Theory]
    [MemberData(nameof(TokenPaths))]
    public async Task Every_game_call_needs_the_right_token(string path)
    {
        var body = GameBodies.ValidFor(path);
        // An explicit null must stay distinct from an omitted token: null expects 401, while the
        // call after the loop omits the argument and expects 200.
        foreach (var token in new[] { null, "", "sightline-dev-tokem", "sightline-dev-token-and-more", "x" })
        {
            using var refused = await backend.PostAsync(path, body, token);
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        }
        using var accepted = await backend.PostAsync(path, body);
        Assert.Equal(HttpStatusCode.OK, accepted.StatusCode);
    }

    [Fact]
    public async Task A_token_from_the_command_line_replaces_the_development_token()
    {
        // Disposal runs in reverse order, so the server stops before the folder with its database
        // is disposed.
        using var other = new TempFolder();
        await using var server = await RunningBackend.StartAsync(other.File("backend.db"), "--token", "s3cret-for-this-run");
        using var withDefault = await server.PostAsync("/player/auth", GameBodies.Authen());
        using var withOwn = await server.PostAsync("/player/auth", GameBodies.Authen(), "s3cret-for-this-run");
        Assert.Equal(HttpStatusCode.Unauthorized, withDefault.StatusCode);
        Assert.Equal(HttpStatusCode.OK, withOwn.StatusCode);
    }

    [Theory]
    [MemberData(nameof(TokenPaths))]
    public async Task Oversized_bodies_are_refused_with_413(string path)
    {
        // Padding inside a valid shape, so that only the size is wrong.
        var body = GameBodies.ValidFor(path);
        // The padding alone fills the limit at one byte per x, so the JSON around it takes the
        // body over.
        body["padding"] = new string('x', BackendOptions.DEFAULT_MAX_BODY_BYTES);
        using var response = await backend.PostAsync(path, body);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Fact]
    public async Task An_oversized_body_without_a_length_is_refused_while_it_streams()
    {
        // StreamContent finds no length for a stream that cannot seek, so the server can learn the
        // size only by counting what arrives.
        var request = new HttpRequestMessage(HttpMethod.Post, "tracking/event")
        {
            Content = new StreamContent(new LongJsonStream()),
        };
        request.Headers.TryAddWithoutValidation("Vantry-Token", RunningBackend.TOKEN);
        request.Headers.TransferEncodingChunked = true;
        using var response = await backend.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    /// <summary>
    /// Rows hold a path, the raw body and a fragment of the expected error. An empty string counts
    /// as missing, so an empty vtUid gives "vtUid is required", and list positions count from zero.
    /// </summary>
    [Theory]
    [InlineData("/player/auth", "", "empty")]
    [InlineData("/player/auth", "{\"bundleId\":", "not valid JSON")]
    [InlineData("/player/auth", "not json at all", "not valid JSON")]
    [InlineData("/player/auth", "[1,2]", "JSON object")]
    [InlineData("/player/auth", "null", "JSON object")]
    [InlineData("/player/auth", "{\"bundleId\":\"b\"} trailing", "not valid JSON")]
    [InlineData("/player/auth", "{\"bundleId\":42}", "bundleId")]
    [InlineData("/player/auth", "{\"developerDeviceId\":\"d\"}", "bundleId is required")]
    [InlineData("/player/config", "{\"bundleId\":\"b\",\"buildNumber\":\"7\"}", "buildNumber")]
    [InlineData("/tracking/event", "{\"bundleId\":\"b\",\"vtUid\":\"u\"}", "subMessages is required")]
    [InlineData("/tracking/event", "{\"bundleId\":\"b\",\"vtUid\":\"\",\"subMessages\":[]}", "vtUid is required")]
    [InlineData("/tracking/event", "{\"bundleId\":\"b\",\"vtUid\":\"u\",\"subMessages\":[null]}", "subMessages[0] is null")]
    [InlineData("/tracking/event", "{\"bundleId\":\"b\",\"vtUid\":\"u\",\"subMessages\":[{\"eventName\":\"\"}]}", "subMessages[0].eventName is required")]
    [InlineData("/tracking/event", "{\"bundleId\":\"b\",\"vtUid\":\"u\",\"subMessages\":[{\"eventName\":\"open\",\"timeInMs\":\"soon\"}]}", "timeInMs")]
    [InlineData("/tracking/xpromo", "{\"bundleId\":\"b\",\"vtUid\":\"u\",\"subMessages\":{}}", "subMessages")]
    [InlineData("/player/push/registration", "{\"token\":\"\",\"platform\":\"FCM\",\"vtUid\":\"u\",\"bundleId\":\"b\"}", "token is required")]
    [InlineData("/player/promo/fetch/v2", "{\"vtUid\":\"u\"}", "bundleId is required")]
    public async Task Bodies_that_the_game_would_never_send_get_400_with_a_reason(string path, string body, string reason)
    {
        using var response = await backend.PostRawAsync(path, body);
        var text = await response.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // A reply without a string under error throws here, which fails the test too.
        var error = JsonNode.Parse(text)!["error"]!.GetValue<string>();
        Assert.Contains(reason, error);
    }

    [Fact]
    public async Task Overlong_fields_and_too_many_events_are_refused()
    {
        var longName = GameBodies.Tracking("uid-1", GameBodies.Event(new string('e', 200), 1));
        // Range(0, 101) gives 0 to 100, hence 101 events whose short names leave only their number
        // to object to.
        var many = GameBodies.Tracking("uid-1", Enumerable.Range(0, 101).Select(i => GameBodies.Event("open", i)).ToArray());
        using var first = await backend.PostAsync("/tracking/event", longName);
        using var second = await backend.PostAsync("/tracking/event", many);
        Assert.Equal(HttpStatusCode.BadRequest, first.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, second.StatusCode);
        // Refusal covers the whole batch: none of its events may be stored.
        Assert.Equal(0, backend.Store.CountEvents("normal"));
    }

    /// <summary>A megabyte of '{"a":"xxxx...' sent in chunks, with no length up front.</summary>
    private sealed class LongJsonStream : Stream
    {
        /// <summary>
        /// Must exceed the server's body limit for the 413 to come.
        /// </summary>
        private const int TOTAL = 1024 * 1024;
        private int sent;

        public override int Read(byte[] buffer, int offset, int count)
        {
            // With 100 bytes left, a request for 4096 returns 100 and the next returns 0, which
            // ends the stream.
            count = Math.Min(count, TOTAL - sent);
            var span = buffer.AsSpan(offset, count);
            span.Fill((byte)'x');
            // The six opening bytes replace the first x's, once, and only if they fit, since
            // CopyTo throws on a shorter span.
            if (sent == 0 && count >= 6)
                "{\"a\":\""u8.CopyTo(span);
            sent += count;
            return count;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
