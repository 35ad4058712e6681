namespace Sightline.Engine.Audio;

// Moves the play heads at the start of each frame by that frame's time, before the updates look at them.
internal sealed class AudioFrameSystem : IFrameSystem
{
    public void RunPhase(FramePhase phase)
    {
        if (phase == FramePhase.EarlyUpdate)
            AudioSystem.Advance(Time.UnscaledDeltaTime);
    }

    public void OnWorldReset() => AudioSystem.Reset();
}
