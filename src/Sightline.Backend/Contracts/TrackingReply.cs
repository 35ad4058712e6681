using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>How many events of a post were new and how many had been stored before.</summary>
public sealed record TrackingReply(
    [property: JsonPropertyName("stored")] int Stored,
    [property: JsonPropertyName("duplicates")] int Duplicates);
