using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>The identity reply: one key only, because the game reads it by splitting at colons.</summary>
public sealed record IdentityReply([property: JsonPropertyName("vtuid")] string Vtuid);
