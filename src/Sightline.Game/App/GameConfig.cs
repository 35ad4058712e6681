using Sightline.Game.Foundation;

namespace Sightline.Game.App;

/// <summary>
/// The remote configuration: the level list, ad and push thresholds, the rate level, the debug code and the melee
/// switch. It arrives as JSON (keys are the field names) or as the saved record "save.bin" / the shipped copy.
/// </summary>
public sealed class GameConfig
{
    public string cfgId = "localConfig";
    public string debugCode = "";
    public bool skipEndLevelAds;
    public AdsFrequencyDef? adsFrequencyDef;
    public List<string>? levelsData;
    public int pushNotificationMinLevel = 5;
    public int adsMinLevel = 3;
    public int rateLevel = 15;
    public bool disableNativeAds = true;
    public bool enableMelee = true;

    public string ToJson() => JsonRecords.ToJson(this);
}
