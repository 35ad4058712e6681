/*
 * Carries the device's identity fields to IdentityEndpoints, which passes them to the store to
 * resolve a user id. An absent key leaves the empty string and an explicit JSON null gives null;
 * the length checks accept both, and only bundleId must be filled.
 */
using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>Body of the identity request: who the device says it is.</summary>
public sealed class AuthenInfo : IRequestBody
{
    [JsonPropertyName("advertisingId")] public string? AdvertisingId { get; set; } = "";
    [JsonPropertyName("developerDeviceId")] public string? DeveloperDeviceId { get; set; } = "";
    [JsonPropertyName("bundleId")] public string? BundleId { get; set; } = "";
    [JsonPropertyName("platform")] public string? Platform { get; set; } = "";
    [JsonPropertyName("country")] public string? Country { get; set; } = "";
    [JsonPropertyName("device")] public string? Device { get; set; } = "";
    [JsonPropertyName("osVersion")] public string? OsVersion { get; set; } = "";
    /// <summary>
    /// May be empty; the identity endpoint compares it with the resolved id to see whether the
    /// device got a different one.
    /// </summary>
    [JsonPropertyName("vtUid")] public string? VtUid { get; set; } = "";
    [JsonPropertyName("facebookId")] public string? FacebookId { get; set; } = "";

    /// <summary>
    /// Every check runs before First picks the earliest message, so argument order decides what the
    /// client sees: an empty bundleId with a 129-character platform reports "bundleId is required".
    /// </summary>
    public string? Validate() => FieldRules.First(
        FieldRules.Text(AdvertisingId, "advertisingId", FieldRules.SHORT),
        FieldRules.Text(DeveloperDeviceId, "developerDeviceId", FieldRules.SHORT),
        FieldRules.Required(BundleId, "bundleId", FieldRules.SHORT),
        FieldRules.Text(Platform, "platform", FieldRules.SHORT),
        FieldRules.Text(Country, "country", FieldRules.SHORT),
        FieldRules.Text(Device, "device", FieldRules.LONG),
        FieldRules.Text(OsVersion, "osVersion", FieldRules.LONG),
        FieldRules.Text(VtUid, "vtUid", FieldRules.SHORT),
        FieldRules.Text(FacebookId, "facebookId", FieldRules.SHORT));
}
