using System.Net;
using Sightline.Backend.Endpoints;
using Sightline.Backend.Tests.Support;

namespace Sightline.Backend.Tests;

/// <summary>The token-free impression and click links: bounded per client, and their parameters checked.</summary>
public sealed class PingLimitTests : IAsyncLifetime
{
    private const int LIMIT = 10;
    private readonly TempFolder _folder = new();
    private RunningBackend _backend = null!;
    private string _campaign = "";

    public async Task InitializeAsync()
    {
        _backend = await RunningBackend.StartAsync(_folder.File("backend.db"), "--ping-limit", LIMIT.ToString());
        var list = (await _backend.PostForJsonAsync(PromoEndpoints.PATH, GameBodies.PromoRequest())).AsArray();
        _campaign = list[0]!["campaignId"]!.GetValue<string>();
    }

    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        _folder.Dispose();
    }

    [Fact]
    public async Task One_client_hammering_the_links_records_no_more_than_its_limit_and_is_told_to_wait()
    {
        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 3 * LIMIT; i++)
        {
            var path = (i % 2 == 0 ? PromoEndpoints.IMPRESSION_PATH : PromoEndpoints.CLICK_PATH).TrimStart('/');
            using var reply = await _backend.Client.GetAsync($"{path}?campaign={_campaign}&vtuid=u{i}");
            codes.Add(reply.StatusCode);
            if (reply.StatusCode == HttpStatusCode.TooManyRequests)
                Assert.Equal("60", reply.Headers.GetValues("Retry-After").Single());
        }

        var stored = _backend.Store.CountPromoPings(_campaign, PromoEndpoints.IMPRESSION) + _backend.Store.CountPromoPings(_campaign, PromoEndpoints.CLICK);
        // The bucket refills by one ping every six seconds: at most one more can slip in during the run.
        Assert.InRange(stored, LIMIT, LIMIT + 1);
        Assert.Equal(stored, codes.Count(c => c == HttpStatusCode.NoContent));
        Assert.Equal(3 * LIMIT - stored, codes.Count(c => c == HttpStatusCode.TooManyRequests));
        // The game's own calls carry the token and are not counted against the links.
        using var call = await _backend.PostAsync(PromoEndpoints.PATH, GameBodies.PromoRequest());
        Assert.Equal(HttpStatusCode.OK, call.StatusCode);
    }

    [Theory]
    [InlineData("campaign={0}&vtuid=" + "{1}", HttpStatusCode.BadRequest)]      // a user id past 128 characters
    [InlineData("campaign={2}&vtuid=u", HttpStatusCode.NotFound)]             // a campaign id past 64 characters
    [InlineData("campaign={0}&campaign={0}&vtuid=u", HttpStatusCode.NotFound)]   // repeated: no such campaign
    public async Task Oversized_or_repeated_parameters_are_refused_without_a_row(string query, HttpStatusCode expected)
    {
        var text = string.Format(query, _campaign, new string('u', 129), new string('c', 65));
        using var reply = await _backend.Client.GetAsync(PromoEndpoints.IMPRESSION_PATH.TrimStart('/') + "?" + text);
        Assert.Equal(expected, reply.StatusCode);
        Assert.Equal(0, _backend.Store.CountPromoPings(_campaign, PromoEndpoints.IMPRESSION));
    }
}
