/*
 * Hands the game a list of promotions and records the pings that come back. For each catalog entry
 * but the caller's own game, Handle builds links that lead to the other routes here: ServeImage
 * for the banner and Ping for impressions and clicks. Those routes look the campaign id up in
 * PromoCatalog again, and Ping adds a row to the store, where the dashboard counts rows by
 * campaign and kind.
 */
using Sightline.Backend.Content;
using Sightline.Backend.Contracts;
using Sightline.Backend.Http;
using Sightline.Backend.Storage;

namespace Sightline.Backend.Endpoints;

/// <summary>
/// Cross promotion: the list of the maker's other games, their banner sheets, and the impression and click
/// links the game pings (plain GETs whose reply it never reads).
/// </summary>
public static class PromoEndpoints
{
    public const string PATH = "/player/promo/fetch/v2";
    public const string IMAGES_PATH = "/promo/images/";
    public const string IMPRESSION_PATH = "/promo/impression";
    public const string CLICK_PATH = "/promo/click";
    /// <summary>
    /// Stored as the kind of each ping row and used to group counts, so a changed value would split
    /// new pings from the rows already stored.
    /// </summary>
    public const string IMPRESSION = "impression";
    public const string CLICK = "click";

    public static void Map(RouteGroupBuilder api, RouteGroupBuilder open)
    {
        api.MapPost(PATH, Handle);
        open.MapGet(IMAGES_PATH + "{file}", ServeImage);
        // Token-free writes: bounded per client, and every parameter is checked for shape and size.
        open.MapGet(IMPRESSION_PATH, (string? campaign, string? vtuid, PromoCatalog catalog, BackendStore store) =>
            Ping(campaign, vtuid, IMPRESSION, catalog, store)).RequireRateLimiting(ClientLimits.PINGS);
        open.MapGet(CLICK_PATH, (string? campaign, string? vtuid, PromoCatalog catalog, BackendStore store) =>
            Ping(campaign, vtuid, CLICK, catalog, store)).RequireRateLimiting(ClientLimits.PINGS);
    }

    private static async Task<IResult> Handle(HttpContext context, PromoCatalog catalog, BackendOptions options)
    {
        var body = await JsonBody.ReadAsync(context, BackendJsonContext.Default.CrossPromoRequest, options.MaxBodyBytes);
        if (body.Failure is not null)
            return body.Failure;
        var request = body.Value!;
        // The base ends in a slash, so the paths below lose their leading one; otherwise the links
        // would hold a double slash.
        var root = PublicAddress.For(context, options);
        // Escaped because the id comes from the request and could hold & or #, which would cut the
        // link's query short; a missing id leaves vtuid empty.
        var user = Uri.EscapeDataString(request.VtUid ?? "");
        var list = new List<CrossPromoResponse>();
        foreach (var promotion in catalog.Promotions)
        {
            var seed = promotion.Seed;
            // Never advertise a game to itself.
            if (seed.BundleId == request.BundleId)
                continue;
            var campaign = Uri.EscapeDataString(seed.CampaignId);
            list.Add(new CrossPromoResponse
            {
                ImageLink = root + IMAGES_PATH.TrimStart('/') + seed.CampaignId + ".png",
                ClickedLink = $"{root}{CLICK_PATH.TrimStart('/')}?campaign={campaign}&vtuid={user}",
                Name = seed.Name,
                ImpressionLink = $"{root}{IMPRESSION_PATH.TrimStart('/')}?campaign={campaign}&vtuid={user}",
                CampaignId = seed.CampaignId,
                BundleId = seed.BundleId,
                AppId = seed.AppId,
                Resolution = promotion.Resolution,
            });
        }
        return Results.Json(list, BackendJsonContext.Default.ListCrossPromoResponse);
    }

    private static IResult ServeImage(string file, PromoCatalog catalog)
    {
        // The match is case-sensitive: banner.png gives banner, while banner.PNG gives an empty
        // id. Only text that passes IsCampaignId is looked up.
        var campaign = file.EndsWith(".png", StringComparison.Ordinal) ? file[..^4] : "";
        var promotion = PromoCatalog.IsCampaignId(campaign) ? catalog.Find(campaign) : null;
        if (promotion is null)
            return Reply.Error(StatusCodes.Status404NotFound, $"no promotion image {file}");
        return Results.Bytes(promotion.Png, "image/png");
    }

    private static IResult Ping(string? campaign, string? vtuid, string kind, PromoCatalog catalog, BackendStore store)
    {
        if (campaign is null || !PromoCatalog.IsCampaignId(campaign) || catalog.Find(campaign) is null)
            return Reply.Error(StatusCodes.Status404NotFound, $"no promotion campaign {campaign}");
        // The rule returns an error text or null, so a row is written only when it finds nothing
        // wrong.
        if (FieldRules.Text(vtuid, "vtuid", FieldRules.SHORT) is { } error)
            return Reply.Error(StatusCodes.Status400BadRequest, error);
        // Repeats are not merged: a link opened twice adds two rows and counts twice.
        store.AddPromoPing(campaign, kind, vtuid ?? "");
        return Results.NoContent();
    }
}
