namespace Sightline.Game.Host;

/// <summary>An ad on screen: its format, how long it has been up, and for a rewarded video the seconds left.</summary>
public sealed class AdScreen
{
    public AdScreen(AdFormat format, string adUnit, double shownAt)
    {
        Format = format;
        AdUnit = adUnit;
        ShownAt = shownAt;
    }

    public AdFormat Format { get; }
    public string AdUnit { get; }
    public double ShownAt { get; }
    public float SecondsLeft { get; internal set; }
    public bool Rewarded { get; internal set; }
}
