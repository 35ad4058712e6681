namespace Sightline.Engine.UI;

/// <summary>
/// What an image may cost before it is decoded: the longest side, the pixel count, and the time the decoder may
/// take. The header is read first, so a refused size never allocates its pixels.
/// </summary>
public sealed record ImageLimits(int MaxSide, long MaxPixels, TimeSpan TimeBudget)
{
    /// <summary>Shipped files: any size a texture can have, no time limit.</summary>
    public static readonly ImageLimits Assets = new(Texture2D.MaxSide, (long)Texture2D.MaxSide * Texture2D.MaxSide, Timeout.InfiniteTimeSpan);

    public bool HasTimeBudget => TimeBudget != Timeout.InfiniteTimeSpan;
}
