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

    /// <summary>
    /// A file we serve must give the game a usable level list, and nothing our own endpoints would refuse when
    /// the game sends it back (the cfgId rides on every tracking event).
    /// </summary>
    public string? Validate()
    {
        if (FieldRules.Required(CfgId, "cfgId", FieldRules.SHORT) is { } cfgIdError)
            return cfgIdError;
        if (AdsFrequencyDef is null)
            return "adsFrequencyDef is required";
        if (LevelsData is null || LevelsData.Count == 0)
            return "levelsData must list at least one level";
        for (var i = 0; i < LevelsData.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(LevelsData[i]))
                return $"levelsData[{i}] is empty";
            if (!IsLevelName(LevelsData[i]))
                return $"levelsData[{i}] \"{LevelsData[i]}\" is not a level name (letters, digits, _ and -, at most {FieldRules.SHORT})";
        }
        return null;
    }

    // The game loads "Levels/" + name, so it takes only plain names.
    private static bool IsLevelName(string name)
    {
        if (name.Length > FieldRules.SHORT)
            return false;
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-'))
                return false;
        }
        return true;
    }
}
