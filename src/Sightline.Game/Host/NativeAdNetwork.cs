/*
 * Queues each native ad with a due time; Update later takes out the due ones and raises their
 * Loaded or Failed callback. The queue, counters and rates are static, so they last until Reset.
 */
using Sightline.Engine;

namespace Sightline.Game.Host;

/// <summary>The native-ad network stand-in: loads finish on <see cref="Update"/> after a delay of real time.</summary>
public static class NativeAdNetwork
{
    private static readonly List<(NativeAd Ad, double Due)> _loading = new();
    private static int _count;

    public static double FillRate { get; set; } = 1;
    public static float LoadSeconds { get; set; } = 1;
    public static int Requests { get; private set; }

    internal static void Load(NativeAd ad)
    {
        Requests++;
        _loading.Add((ad, Time.RealtimeSinceStartup + LoadSeconds));
    }

    /// <summary>Completes due loads; the cross promotion calls it once a frame.</summary>
    public static void Update()
    {
        var now = Time.RealtimeSinceStartup;
        // Runs backwards so RemoveAt shifts no unvisited entry; a load started inside a callback
        // lands at the end and waits for the next call.
        for (var i = _loading.Count - 1; i >= 0; i--)
        {
            var (ad, due) = _loading[i];
            if (now < due)
                continue;
            _loading.RemoveAt(i);
            // Counted, not random: at FillRate 0.9, completions 0 to 89 of each hundred fill and
            // 90 to 99 fail.
            if ((_count++ % 100) >= FillRate * 100)
            {
                ad.Failed?.Invoke("No fill");
                continue;
            }
            ad.IsLoaded = true;
            ad.AdvertiserName = "Sightline Partner " + _count;
            ad.Body = "A game you might like.";
            ad.SocialContext = "Played by friends";
            ad.CallToAction = "Install";
            ad.Loaded?.Invoke();
        }
    }

    public static void Reset()
    {
        _loading.Clear();
        _count = 0;
        Requests = 0;
        FillRate = 1;
        LoadSeconds = 1;
    }
}
