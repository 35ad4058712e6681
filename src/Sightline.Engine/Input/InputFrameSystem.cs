namespace Sightline.Engine.Input;

// Routes the waiting pointer events at the start of each frame and forgets pointers with the old world.
internal sealed class InputFrameSystem : IFrameSystem
{
    public void RunPhase(FramePhase phase)
    {
        if (phase == FramePhase.EarlyUpdate)
            EventSystem.Process();
    }

    public void OnWorldReset() => EventSystem.Reset();
}
