/*
 * Carries a push token together with the user, game and platform it belongs to. The string
 * defaults are empty, so an absent key fails Required just as an empty or null value does; country
 * alone may be left out.
 */
using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>Body of the push registration: the device's messaging token for a user.</summary>
public sealed class PushRegisterParams : IRequestBody
{
    [JsonPropertyName("token")] public string? Token { get; set; } = "";
    [JsonPropertyName("platform")] public string? Platform { get; set; } = "";
    [JsonPropertyName("vtUid")] public string? VtUid { get; set; } = "";
    [JsonPropertyName("bundleId")] public string? BundleId { get; set; } = "";
    [JsonPropertyName("country")] public string? Country { get; set; } = "";

    /// <summary>
    /// The token gets the larger limit of 4096 characters, the others 128. The first failing check
    /// in this order supplies the message.
    /// </summary>
    public string? Validate() => FieldRules.First(
        FieldRules.Required(Token, "token", FieldRules.TOKEN),
        FieldRules.Required(Platform, "platform", FieldRules.SHORT),
        FieldRules.Required(VtUid, "vtUid", FieldRules.SHORT),
        FieldRules.Required(BundleId, "bundleId", FieldRules.SHORT),
        FieldRules.Text(Country, "country", FieldRules.SHORT));
}
