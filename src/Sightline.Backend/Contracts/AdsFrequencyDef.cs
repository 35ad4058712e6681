/*
 * Holds the integers nested under adsFrequencyDef in GameConfig; a key missing from the JSON
 * leaves 0, and GameConfig.Validate checks only that the object is there.
 */
using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>Ad pacing numbers inside a configuration file.</summary>
public sealed class AdsFrequencyDef
{
    [JsonPropertyName("Interstitial")] public int Interstitial { get; set; }
    [JsonPropertyName("RetryTime")] public int RetryTime { get; set; }
    [JsonPropertyName("WaitingTime")] public int WaitingTime { get; set; }
    [JsonPropertyName("NumOfRetry")] public int NumOfRetry { get; set; }
}
