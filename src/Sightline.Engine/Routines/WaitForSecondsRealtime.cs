namespace Sightline.Engine;

/// <summary>Waits seconds of real time, whatever the time scale. One instance may be reused.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
