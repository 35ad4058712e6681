namespace Sightline.Engine;

/// <summary>A clock that moves only with the frames (each Step's dt) and with <see cref="Advance"/>.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    /// <summary>When false, Step leaves the clock alone and only <see cref="Advance"/> moves it.</summary>
    public bool FollowsFrames { get; set; } = true;

    public void Advance(double seconds)
    {
        if (seconds < 0 || !double.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock only moves forward.");
        Now += seconds;
    }

    public void OnStep(double dt)
    {
        if (FollowsFrames)
            Advance(dt);
    }
}
