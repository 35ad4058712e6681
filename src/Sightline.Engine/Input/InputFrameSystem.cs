namespace Sightline.Engine.Input;

// Routes the waiting pointer events and hands over the keyboard's at the start of each frame, and forgets both
// with the old world.
internal sealed class InputFrameSystem : IFrameSystem
{
    public void RunPhase(FramePhase phase)
    {
        if (phase != FramePhase.EarlyUpdate)
            return;
        KeyboardInput.BeginFrame();
        EventSystem.Process();
    }

    public void OnWorldReset()
    {
        EventSystem.Reset();
        KeyboardInput.Reset();
    }
}
