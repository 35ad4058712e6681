/*
 * Describes one entry of the list that PromoEndpoints builds from a catalog promotion. The links
 * are complete addresses with campaign and user already in the query, so the game can call them
 * unchanged, and Resolution has the form "128x128".
 */
using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>One promoted game in the promotion list reply.</summary>
public sealed class CrossPromoResponse
{
    [JsonPropertyName("imageLink")] public string ImageLink { get; set; } = "";
    [JsonPropertyName("clickedLink")] public string ClickedLink { get; set; } = "";
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("impressionLink")] public string ImpressionLink { get; set; } = "";
    [JsonPropertyName("campaignId")] public string CampaignId { get; set; } = "";
    [JsonPropertyName("bundleId")] public string BundleId { get; set; } = "";
    [JsonPropertyName("appId")] public string AppId { get; set; } = "";
    [JsonPropertyName("resolution")] public string Resolution { get; set; } = "";
}
