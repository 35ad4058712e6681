using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>One promoted game in the seed file; its banner sheet is painted at start.</summary>
public sealed class PromoSeed
{
    [JsonPropertyName("campaignId")] public string CampaignId { get; set; } = "";
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("bundleId")] public string BundleId { get; set; } = "";
    [JsonPropertyName("appId")] public string AppId { get; set; } = "";
    /// <summary>Background and accent colours as "#RRGGBB".</summary>
    [JsonPropertyName("background")] public string Background { get; set; } = "#202020";
    [JsonPropertyName("accent")] public string Accent { get; set; } = "#F0C040";
    [JsonPropertyName("cellSize")] public int CellSize { get; set; } = 128;
    [JsonPropertyName("columns")] public int Columns { get; set; } = 4;
    [JsonPropertyName("rows")] public int Rows { get; set; } = 2;
}
