namespace Sightline.Game.App;

/// <summary>Ad pacing from the remote configuration: seconds between interstitials, retry delays and counts.</summary>
public sealed class AdsFrequencyDef
{
    public int Interstitial;
    public int RetryTime;
    public int WaitingTime;
    public int NumOfRetry;
}
