namespace Sightline.Engine;

/// <summary>Waits scaled seconds: it does not end while the time scale is 0. One instance may be reused.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
