/*
 * Identifies the game, user and build asking for the configuration address. Only bundleId must be
 * filled; ConfigEndpoints names the same current file whatever the accepted values are.
 */
using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>Body of the remote-configuration request.</summary>
public sealed class RemoteConfigRequestInfo : IRequestBody
{
    [JsonPropertyName("bundleId")] public string? BundleId { get; set; } = "";
    [JsonPropertyName("vtUid")] public string? VtUid { get; set; } = "";
    [JsonPropertyName("platform")] public string? Platform { get; set; } = "";
    /// <summary>
    /// An absent key leaves 0, which passes; only negative numbers are refused.
    /// </summary>
    [JsonPropertyName("buildNumber")] public int BuildNumber { get; set; }

    public string? Validate() => FieldRules.First(
        FieldRules.Required(BundleId, "bundleId", FieldRules.SHORT),
        FieldRules.Text(VtUid, "vtUid", FieldRules.SHORT),
        FieldRules.Text(Platform, "platform", FieldRules.SHORT),
        BuildNumber < 0 ? "buildNumber must not be negative" : null);
}
