namespace Sightline.Engine;

/// <summary>Where "real time" comes from: the wall clock in the game, a manual clock in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since some fixed start.</summary>
    double Now { get; }

    /// <summary>Told the dt of each frame before the frame runs.</summary>
    void OnStep(double dt);
}
