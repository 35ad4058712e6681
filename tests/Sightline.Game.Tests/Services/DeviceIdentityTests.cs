/*
 * Checks how the device gets its user identifier from the backend and what it sends to ask for it.
 * A test stores an old identifier or sets the reply, calls Init on the shared DeviceInfo, runs
 * RequestingVTUID to its end and compares the delivered, held and stored values. Init has to come
 * before the request. The remaining cases cover a dead backend, an oversized reply and a country
 * lookup that throws.
 */
using Sightline.Game.Foundation;
using Sightline.Game.Host;
using Sightline.Game.Services;
using Sightline.Game.Services.Records;

namespace Sightline.Game.Tests.Services;

public sealed class DeviceIdentityTests : ServiceTestBase
{
    /// <summary>
    /// Read when the request arrives, so a test can replace it at any time before it runs the
    /// request.
    /// </summary>
    private (int, string) _authReply = (200, """{"vtuid":"0123abcd"}""");

    protected override (int Status, string Body) DefaultReplies(ReceivedRequest request) => _authReply;

    /// <summary>
    /// The last two columns differ on purpose. A reply of 200 without a usable id delivers an empty
    /// one for this run but leaves the old one stored, while a 500 delivers the old one. The field
    /// name matches in any case, an extra field spoils the reply, and an id of 32 characters is
    /// kept where a much longer one is refused.
    /// </summary>
    [Theory]
    [InlineData(200, """{"vtuid":"fresh-id"}""", "fresh-id", "fresh-id")]
    [InlineData(200, """{"VTUID":"upper"}""", "upper", "upper")]
    [InlineData(200, """{"userId":"x","vtuid":"y"}""", "", "old-id")]
    [InlineData(200, """garbage""", "", "old-id")]
    // Ids the backend would refuse in every later call are not kept.
    [InlineData(200, """{"vtuid":""}""", "", "old-id")]
    [InlineData(200, """{"vtuid":"id","x":"y"}""", "", "old-id")]
    [InlineData(200, """{"vtuid":"id\u0001 x"}""", "", "old-id")]
    [InlineData(200, """{"vtuid":"0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0"}""", "", "old-id")]
    [InlineData(200, """{"vtuid":"0123456789abcdef0123456789abcdef"}""", "0123456789abcdef0123456789abcdef", "0123456789abcdef0123456789abcdef")]
    [InlineData(500, """{"vtuid":"never"}""", "old-id", "old-id")]
    public void Identity_reply_sets_or_keeps_the_user_identifier(int status, string body, string expected, string stored)
    {
        // Stored before Init, so there is an identifier that a bad reply could wrongly overwrite.
        OfflineData.SetString(DeviceInfo.VTUID_KEY, "old-id");
        _authReply = (status, body);
        var device = DeviceInfo.Instance;
        device.Init(null);
        string? delivered = null;

        Run(device.RequestingVTUID(Info, id => delivered = id));

        Assert.Equal(expected, delivered);
        Assert.Equal(expected, device.VTUID);
        Assert.Equal(stored, OfflineData.GetString(DeviceInfo.VTUID_KEY, ""));
        Assert.False(device.IsRequestingVTUID);
    }

    [Fact]
    public void Identity_request_carries_the_device_and_the_token_which_is_never_logged()
    {
        var device = DeviceInfo.Instance;
        var called = 0;
        device.Init(() => called++);
        // A second Init must not call back again; the count below stays at 1 over both calls.
        device.Init(() => called++);

        Run(device.RequestingVTUID(Info, _ => { }));

        Assert.Equal(1, called);
        // Single also proves that one run sends one request and no repeat.
        var sent = Assert.Single(Backend.To("player/auth"));
        Assert.Equal("POST", sent.Method);
        Assert.Equal("test-token", sent.Token);
        Assert.StartsWith("application/json", sent.ContentType);
        var body = JsonRecords.FromJson<AuthenInfo>(sent.Body)!;
        Assert.Equal("DE", body.country);
        Assert.Equal("Android", body.platform);
        // A desktop can't be asked for an advertising id: tracking counts as limited and the id goes out empty.
        Assert.Equal("", body.advertisingId);
        Assert.Equal("", device.AdvertisingID);
        // The raw text is checked besides the parsed record, because parsing would hide the order
        // of the fields and whether an empty id was left out.
        Assert.StartsWith("{\"advertisingId\":", sent.Body);
        Assert.DoesNotContain(Log.Entries, e => e.Text.Contains("test-token"));
    }

    [Theory]
    [InlineData(true, "ad-123")]
    [InlineData(false, "")]
    public void Advertising_id_goes_out_only_when_tracking_is_allowed(bool trackingEnabled, string expected)
    {
        // The platform hands over the same id in both cases and only the flag differs, so an empty
        // id in the request can only come from the flag.
        PlatformIdentity.AdvertisingIdRequest = answer => answer("ad-123", trackingEnabled, "");
        var device = DeviceInfo.Instance;
        device.Init(null);

        Run(device.RequestingVTUID(Info, _ => { }));

        Assert.Equal(expected, JsonRecords.FromJson<AuthenInfo>(Backend.To("player/auth").Single().Body)!.advertisingId);
        Assert.Equal(expected, device.AdvertisingID);
    }

    [Fact]
    public void Backend_down_calls_back_with_the_stored_identifier()
    {
        OfflineData.SetString(DeviceInfo.VTUID_KEY, "kept");
        var device = DeviceInfo.Instance;
        device.Init(null);
        string? delivered = null;

        // Nothing answers at this address, so the stored identifier has to be delivered and the
        // failure logged. Without the callback, whoever waits for an identifier would wait on.
        Run(device.RequestingVTUID(InfoFor(LoopbackBackend.DeadUrl()), id => delivered = id));

        Assert.Equal("kept", delivered);
        Assert.Contains(Log.Errors, e => e.Contains("Authen Error with message: "));
    }

    [Fact]
    public void An_oversized_reply_is_refused_and_keeps_the_identifier()
    {
        OfflineData.SetString(DeviceInfo.VTUID_KEY, "kept");
        // The value alone is as long as the limit, so the field name and braces around it push the
        // reply over.
        _authReply = (200, "{\"vtuid\":\"" + new string('a', Sightline.Game.Services.Web.ServiceRequest.DEFAULT_MAX_REPLY_BYTES) + "\"}");
        var device = DeviceInfo.Instance;
        device.Init(null);
        string? delivered = null;
        Run(device.RequestingVTUID(Info, id => delivered = id));
        // A reply that is too long counts as a failed call, so the stored identifier is delivered,
        // unlike a short unreadable reply with 200, which delivers an empty one.
        Assert.Equal("kept", delivered);
        Assert.Contains(Log.Errors, e => e.Contains("longer than"));
    }

    [Fact]
    public void Country_failure_gives_an_empty_country()
    {
        // Must be in place before Init and the first look at Country, so that the lookup meets the
        // exception.
        Sightline.Game.Foundation.VantrySDK.Bridge = new ThrowingBridge();
        DeviceInfo.Instance.Init(null);
        Assert.Equal("", DeviceInfo.Instance.Country);
    }

    /// <summary>
    /// Only the country lookup throws; the other members give plain answers, so the empty country
    /// can be put down to that one failure.
    /// </summary>
    private sealed class ThrowingBridge : INativeBridge
    {
        public bool IsNetworkReachable() => true;
        public string GetCountryCode() => throw new InvalidOperationException("no region");
        public bool HasLaunchIntent(string bundleId) => false;
        public void ShowNotice(string message) { }
    }
}
