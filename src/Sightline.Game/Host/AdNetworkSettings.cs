namespace Sightline.Game.Host;

/// <summary>How the stand-in ad network behaves: fill and failure rates, delays, screen lengths. Tests pin them.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>Share of loads that fill (0 .. 1); the rest fail with error code 204 (no fill).</summary>
    public double FillRate = 0.9;

    /// <summary>Share of shows that fail to display (0 .. 1).</summary>
    public double DisplayFailureRate;

    public float MinLoadSeconds = 0.5f;
    public float MaxLoadSeconds = 2.0f;

    /// <summary>Seconds an interstitial stays before it closes by itself (0: only its close button closes it).</summary>
    public float InterstitialAutoCloseSeconds = 5f;

    /// <summary>Seconds of the rewarded video's countdown; the reward comes when it ends.</summary>
    public float RewardedSeconds = 5f;

    /// <summary>Seed of the network's dice, so a run is repeatable.</summary>
    public int Seed = 1;

    public void Validate()
    {
        if (FillRate is < 0 or > 1 || DisplayFailureRate is < 0 or > 1)
            throw new ArgumentOutOfRangeException(nameof(FillRate), "Ad fill and failure rates are shares between 0 and 1.");
        if (MinLoadSeconds < 0 || MaxLoadSeconds < MinLoadSeconds)
            throw new ArgumentOutOfRangeException(nameof(MaxLoadSeconds), "Ad load delays need 0 <= min <= max.");
        if (InterstitialAutoCloseSeconds < 0 || RewardedSeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(RewardedSeconds), "Ad screen lengths can't be negative.");
    }
}
