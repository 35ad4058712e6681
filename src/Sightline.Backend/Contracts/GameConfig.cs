/*
 * Models the configuration that ConfigPublisher reads from the seed, validates and serializes
 * again for publishing. Keys missing from the seed take the defaults below and are written out
 * with them, so changing a default can change the published content, its hash and its file name.
 */
using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>A configuration file as the game downloads it: level list, ad pacing and thresholds.</summary>
public sealed class GameConfig
{
    [JsonPropertyName("cfgId")] public string CfgId { get; set; } = "localConfig";
    [JsonPropertyName("debugCode")] public string DebugCode { get; set; } = "";
    [JsonPropertyName("skipEndLevelAds")] public bool SkipEndLevelAds { get; set; }
    /// <summary>
    /// No default, so that Validate can tell a seed without this object from one that has it.
    /// </summary>
    [JsonPropertyName("adsFrequencyDef")] public AdsFrequencyDef? AdsFrequencyDef { get; set; }
    [JsonPropertyName("levelsData")] public List<string>? LevelsData { get; set; }
    [JsonPropertyName("pushNotificationMinLevel")] public int PushNotificationMinLevel { get; set; } = 5;
    [JsonPropertyName("adsMinLevel")] public int AdsMinLevel { get; set; } = 3;
    [JsonPropertyName("rateLevel")] public int RateLevel { get; set; } = 15;
    [JsonPropertyName("disableNativeAds")] public bool DisableNativeAds { get; set; } = true;
    [JsonPropertyName("enableMelee")] public bool EnableMelee { get; set; } = true;

    /// <summary>A file we serve must give the game a usable level list.</summary>
    public string? Validate()
    {
        if (string.IsNullOrEmpty(CfgId))
            return "cfgId is required";
        if (AdsFrequencyDef is null)
            return "adsFrequencyDef is required";
        // A missing key, an explicit null and an empty array all count as no levels.
        if (LevelsData is null || LevelsData.Count == 0)
            return "levelsData must list at least one level";
        // Reports the first blank entry by zero-based index: ["a", " "] gives "levelsData[1] is
        // empty".
        for (var i = 0; i < LevelsData.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(LevelsData[i]))
                return $"levelsData[{i}] is empty";
        }
        return null;
    }
}
