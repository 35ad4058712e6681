namespace Sightline.Engine;

/// <summary>An engine system run by <see cref="Runtime.Step"/>; registered once, it survives <see cref="Runtime.Reset"/>.</summary>
public interface IFrameSystem
{
    void RunPhase(FramePhase phase);

    /// <summary>Called by <see cref="Runtime.Reset"/>: drop everything that belonged to the old world.</summary>
    void OnWorldReset();
}
