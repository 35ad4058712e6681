using System.Diagnostics;
using System.Globalization;

namespace Sightline.Desktop.Hosting;

/// <summary>
/// Start-up figures for "--stats": the time from the process's start to the first frame that ends with a level in
/// play (behind the splash, whose three-second minimum comes after), and the worst frame after that one.
/// </summary>
public sealed class StartupStats
{
    private readonly DateTime _processStart;

    public StartupStats()
    {
        using var self = Process.GetCurrentProcess();
        _processStart = self.StartTime.ToUniversalTime();
    }

    /// <summary>Milliseconds from the process's start to the first level in play; null until it is.</summary>
    public double? FirstLevelMs { get; private set; }

    public double WorstFrameAfterMs { get; private set; }

    public int FramesAfter { get; private set; }

    /// <summary>Which frame after the first level in play was the worst (1 is the next one).</summary>
    public int WorstFrameAfter { get; private set; }

    /// <summary>How many frames after the first level in play took over <see cref="HITCH_MS"/>.</summary>
    public int HitchesAfter { get; private set; }

    public const double HITCH_MS = 25.0;

    public void AfterFrame(double frameMs)
    {
        if (FirstLevelMs != null)
        {
            FramesAfter++;
            if (frameMs > HITCH_MS)
                HitchesAfter++;
            if (frameMs > WorstFrameAfterMs)
                (WorstFrameAfterMs, WorstFrameAfter) = (frameMs, FramesAfter);
        }
        else if (Sightline.Game.Game.Instance is { } game && Sightline.Engine.Object.Alive(game) && game.IsInGame())
        {
            FirstLevelMs = (DateTime.UtcNow - _processStart).TotalMilliseconds;
        }
    }

    public override string ToString() => FirstLevelMs is { } ms
        ? string.Create(CultureInfo.InvariantCulture,
            $"first level in play {ms:F0} ms after the process started; worst of the {FramesAfter} frames after it {WorstFrameAfterMs:F2} ms (frame {WorstFrameAfter}), {HitchesAfter} over {HITCH_MS:F0} ms")
        : "no level came into play";
}
