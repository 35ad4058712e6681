/*
 * Fetches the promotion list as a game would, then follows the links in it: images are downloaded
 * and decoded, impression and click links are requested and their counts read from the store. The
 * nested classes run everything on both stores. Links are used exactly as the server wrote them,
 * so their building and their handling are tested together.
 */
using System.Net;
using StbImageSharp;
using Sightline.Backend.Endpoints;
using Sightline.Backend.Tests.Support;

namespace Sightline.Backend.Tests;

public abstract class PromoTests(StoreKind kind) : BackendTest(kind)
{
    public sealed class OnSqlite() : PromoTests(StoreKind.Sqlite);
    public sealed class OnPostgres() : PromoTests(StoreKind.Postgres);

    [Fact]
    public async Task The_list_leaves_out_the_asking_game_and_its_images_decode_to_whole_sheets()
    {
        var list = (await backend.PostForJsonAsync("/player/promo/fetch/v2", GameBodies.PromoRequest())).AsArray();
        Assert.NotEmpty(list);
        Assert.DoesNotContain(list, p => p!["bundleId"]!.GetValue<string>() == GameBodies.BUNDLE);

        foreach (var promo in list)
        {
            // Sequence equality also fixes the order of the keys, so adding, dropping or moving a
            // field in the reply fails here.
            Assert.Equal(
                ["imageLink", "clickedLink", "name", "impressionLink", "campaignId", "bundleId", "appId", "resolution"],
                promo!.AsObject().Select(p => p.Key));
            var bytes = await backend.Client.GetByteArrayAsync(promo["imageLink"]!.GetValue<string>());
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            // Takes the number before the x and uses it for both directions, so cells are treated
            // as square.
            var cell = int.Parse(promo["resolution"]!.GetValue<string>().Split('x')[0]);
            // With cells of 256, a width of 1024 passes as four columns, while 1000 leaves 232
            // over and fails.
            Assert.True(image.Width >= cell && image.Width % cell == 0, $"{image.Width} wide is not a whole number of {cell} cells");
            Assert.True(image.Height >= cell && image.Height % cell == 0, $"{image.Height} high is not a whole number of {cell} cells");
        }

        // Another game sees this one among the promotions.
        var fromElsewhere = (await backend.PostForJsonAsync("/player/promo/fetch/v2", GameBodies.PromoRequest(bundleId: "com.vantry.tinytanks"))).AsArray();
        Assert.Contains(fromElsewhere, p => p!["bundleId"]!.GetValue<string>() == GameBodies.BUNDLE);
    }

    [Fact]
    public async Task Impression_and_click_links_are_recorded_per_campaign()
    {
        // The space and the ampersand in the user id end up in links the server builds, which are
        // then requested unchanged.
        var list = (await backend.PostForJsonAsync("/player/promo/fetch/v2", GameBodies.PromoRequest("uid with spaces&more"))).AsArray();
        var promo = list[0]!;
        var campaign = promo["campaignId"]!.GetValue<string>();

        using var impression = await backend.Client.GetAsync(promo["impressionLink"]!.GetValue<string>());
        using var again = await backend.Client.GetAsync(promo["impressionLink"]!.GetValue<string>());
        using var click = await backend.Client.GetAsync(promo["clickedLink"]!.GetValue<string>());
        using var unknown = await backend.Client.GetAsync("promo/click?campaign=no-such-game&vtuid=u");

        Assert.True(impression.IsSuccessStatusCode && again.IsSuccessStatusCode && click.IsSuccessStatusCode);
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        // The same impression link was requested twice and counts twice: repeats are not merged,
        // and clicks are counted apart from impressions.
        Assert.Equal(2, backend.Store.CountPromoPings(campaign, PromoEndpoints.IMPRESSION));
        Assert.Equal(1, backend.Store.CountPromoPings(campaign, PromoEndpoints.CLICK));
    }

    /// <summary>
    /// An unlisted name, a name without the file ending, and a path that climbs out of the folder.
    /// Its slashes are written as %2F so that the client sends them along instead of resolving the
    /// dots itself.
    /// </summary>
    [Theory]
    [InlineData("promo/images/no-such-game.png")]
    [InlineData("promo/images/vantry-tiny-tanks")]
    [InlineData("promo/images/..%2F..%2Fbackend.db")]
    public async Task Unknown_images_are_404(string path)
    {
        using var response = await backend.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
