/*
 * Says which game asks for promotions and for which user. bundleId is required because
 * PromoEndpoints uses it to leave the asking game out, while an empty or null vtUid passes and
 * ends up as an empty value in the links.
 */
using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>Body of the promotion list request.</summary>
public sealed class CrossPromoRequest : IRequestBody
{
    [JsonPropertyName("vtUid")] public string? VtUid { get; set; } = "";
    [JsonPropertyName("platform")] public string? Platform { get; set; } = "";
    [JsonPropertyName("bundleId")] public string? BundleId { get; set; } = "";

    public string? Validate() => FieldRules.First(
        FieldRules.Text(VtUid, "vtUid", FieldRules.SHORT),
        FieldRules.Text(Platform, "platform", FieldRules.SHORT),
        FieldRules.Required(BundleId, "bundleId", FieldRules.SHORT));
}
