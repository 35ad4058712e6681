/*
 * Builds the fixed set of promotions that the promotion endpoints list and look up. Load parses
 * the seed file and hands the list to the constructor, which checks each seed, rejects repeated
 * campaign ids and paints the banner. The ordered list and the dictionary hold the same Promotion
 * objects and are filled only during construction. One bad seed throws and so leaves no catalog at
 * all.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Sightline.Backend.Contracts;

namespace Sightline.Backend.Content;

/// <summary>The maker's other games, read from the seed file at start, banners painted once.</summary>
public sealed partial class PromoCatalog
{
    public const int MAX_CELL_SIZE = 512;
    public const int MAX_GRID = 16;

    private readonly Dictionary<string, Promotion> byCampaign;

    public IReadOnlyList<Promotion> Promotions { get; }

    public PromoCatalog(IReadOnlyList<PromoSeed> seeds)
    {
        var promotions = new List<Promotion>();
        // Ordinal comparison makes ids case-sensitive: "Spring" and "spring" are two campaigns.
        byCampaign = new Dictionary<string, Promotion>(StringComparer.Ordinal);
        foreach (var seed in seeds)
        {
            Check(seed);
            // Tested before painting, so a repeated id costs no banner work and gets a clearer
            // message than the one Add would throw.
            if (byCampaign.ContainsKey(seed.CampaignId))
                throw new InvalidOperationException($"promotion campaign '{seed.CampaignId}' is listed twice");
            var promotion = new Promotion(seed, BannerPainter.PaintPng(seed));
            promotions.Add(promotion);
            byCampaign.Add(seed.CampaignId, promotion);
        }
        // Keeps seed file order, which is also the order of the promotion list reply.
        Promotions = promotions;
    }

    public Promotion? Find(string campaignId) => byCampaign.GetValueOrDefault(campaignId);

    public static bool IsCampaignId(string text) => CampaignPattern().IsMatch(text);

    public static PromoCatalog Load(string seedPath)
    {
        List<PromoSeed>? seeds;
        try
        {
            seeds = JsonSerializer.Deserialize(File.ReadAllText(seedPath), BackendJsonContext.Default.ListPromoSeed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new InvalidOperationException($"cannot read the promotion seed '{seedPath}': {e.Message}", e);
        }
        // A file holding the JSON literal null deserializes to null and is refused here, while an
        // empty array gives an empty catalog. Errors from the constructor arise outside the try
        // and pass through with their own text.
        return new PromoCatalog(seeds ?? throw new InvalidOperationException($"the promotion seed '{seedPath}' holds no list"));
    }

    private static void Check(PromoSeed seed)
    {
        // The id goes unescaped into the banner link as a file name, so the pattern must keep out
        // slashes, dots and spaces.
        if (!IsCampaignId(seed.CampaignId))
            throw new InvalidOperationException($"promotion campaign id '{seed.CampaignId}' must be 1 to 64 letters, digits, '-' or '_'");
        if (string.IsNullOrEmpty(seed.BundleId))
            throw new InvalidOperationException($"promotion '{seed.CampaignId}' has no bundle id");
        if (seed.CellSize < 16 || seed.CellSize > MAX_CELL_SIZE)
            throw new InvalidOperationException($"promotion '{seed.CampaignId}' cell size {seed.CellSize} is outside 16..{MAX_CELL_SIZE}");
        if (seed.Columns < 1 || seed.Columns > MAX_GRID || seed.Rows < 1 || seed.Rows > MAX_GRID)
            throw new InvalidOperationException($"promotion '{seed.CampaignId}' grid {seed.Columns}x{seed.Rows} is outside 1..{MAX_GRID}");
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex CampaignPattern();
}
