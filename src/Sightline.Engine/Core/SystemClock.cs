using System.Diagnostics;

namespace Sightline.Engine;

/// <summary>The wall clock, for the real game.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public void OnStep(double dt)
    {
    }
}
