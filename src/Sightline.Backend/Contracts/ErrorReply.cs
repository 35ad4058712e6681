using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>Body of every 4xx reply.</summary>
public sealed record ErrorReply([property: JsonPropertyName("error")] string Error);
