/*
 * Checks which requests still carry the token after a redirect. Two loopback servers on the same
 * host but different ports count as two origins, and each records the method, path and token it
 * receives. Send posts directly through the request class; the last test goes through the game's
 * own service calls instead.
 */
using Sightline.Game.Services;
using Sightline.Game.Services.CrossPromotion;
using Sightline.Game.Services.Web;

namespace Sightline.Game.Tests.Services;

/// <summary>A backend that redirects elsewhere: the token stays with its origin, whatever the kind of redirect.</summary>
public sealed class RedirectTests : ServiceTestBase
{
    /// <summary>
    /// Answers anything with an identifier of its own, so a test can tell that a reply came from
    /// here.
    /// </summary>
    private readonly LoopbackBackend _elsewhere = new(_ => (200, """{"vtuid":"from-elsewhere"}"""));

    public override void Dispose()
    {
        _elsewhere.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Returns the request once it is done, whether it succeeded or failed; the caller has to
    /// dispose it.
    /// </summary>
    private ServiceRequest Send(string path)
    {
        var request = Vantry.Utils.GetRequest(Backend.Url + path, "POST", "test-token", Utf8("{}"), 5);
        request.SendWebRequest();
        Pump(() => request.IsDone);
        return request;
    }

    [Theory]
    [InlineData(301, "GET")]
    [InlineData(302, "GET")]
    [InlineData(303, "GET")]
    [InlineData(307, "POST")]
    [InlineData(308, "POST")]
    public void A_redirect_to_another_origin_arrives_without_the_token_and_one_to_the_same_origin_keeps_it(int status, string method)
    {
        Backend.Redirects["away"] = (status, _elsewhere.Url + "landed");
        // A relative Location resolves against the address that sent it, so this one stays on the
        // same origin.
        Backend.Redirects["around"] = (status, "/home");

        using (var away = Send("away"))
            Assert.Equal(200, away.ResponseCode);
        using (Send("around"))
        {
        }

        var landed = Assert.Single(_elsewhere.Received);
        Assert.Equal(("landed", method, null), (landed.Path, landed.Method, landed.Token));
        var home = Assert.Single(Backend.To("home"));
        Assert.Equal((method, "test-token"), (home.Method, home.Token));
        // The first hop goes to the token's own origin and must still carry it.
        Assert.All(Backend.To("away"), r => Assert.Equal("test-token", r.Token));
    }

    [Fact]
    public void Once_the_token_is_dropped_it_stays_dropped_and_a_loop_of_redirects_fails()
    {
        // Away and back again: the origin sees the second request without the token.
        Backend.Redirects["away"] = (307, _elsewhere.Url + "bounce");
        // The second hop returns to the first origin, but the token was dropped on the way out and
        // is not put back.
        _elsewhere.Redirects["bounce"] = (307, Backend.Url + "back");
        using (Send("away"))
        {
        }
        Assert.Null(Assert.Single(Backend.To("back")).Token);

        Backend.Redirects["loop"] = (302, "/loop");
        using var loop = Send("loop");
        Assert.True(loop.IsFailed);
        Assert.Contains("redirects", loop.Error);
        // The first request is not a redirect, so the backend sees one request more than the limit
        // allows redirects.
        Assert.Equal(Redirects.MAX_REDIRECTS + 1, Backend.To("loop").Count());
    }

    [Fact]
    public void Identity_configuration_promotion_and_push_calls_never_take_the_token_to_another_port()
    {
        // Status 307 keeps the method and body, and the same path is used elsewhere, so each call
        // arrives there unchanged but for the token.
        foreach (var path in new[] { "player/auth", "player/config", CrossPromo.PROMO_API, FireBaseMgr.PUSH_REGISTER_API })
            Backend.Redirects[path] = (307, _elsewhere.Url + path);

        var device = DeviceInfo.Instance;
        device.Init(null);
        Run(device.RequestingVTUID(Info, _ => { }));
        Run(RemoteConfig.Instance.StartLoadingConfig(Info, _ => { }));
        var promo = CrossPromo.Create();
        promo.CheckCrossPromoLink(Info);
        Pump(() => !promo.IsChecking);
        Sightline.Game.Host.PushMessaging.AutoToken = false;
        var push = FireBaseMgr.Create();
        push.OnInitializeFireBaseMessenger();
        Sightline.Game.Host.PushMessaging.DeliverToken("tok-1");
        push.SetupInfo(Info, "user-1");
        Pump(() => _elsewhere.Received.Count >= 4);

        // The wait above ends at four or more; this makes sure that no call was sent twice.
        Assert.Equal(4, _elsewhere.Received.Count);
        Assert.All(_elsewhere.Received, r => Assert.Null(r.Token));
        // The redirect was followed to its end and the reply used, not refused.
        Assert.Equal("from-elsewhere", device.VTUID);
    }
}
