namespace Sightline.Engine.Physics;

// Steps the simulation before the updates, so that behaviours see where physics put things this frame.
internal sealed class PhysicsFrameSystem : IFrameSystem
{
    public void RunPhase(FramePhase phase)
    {
        if (phase == FramePhase.EarlyUpdate)
            Physics.World.Step(Time.DeltaTime);
    }

    public void OnWorldReset() => Physics.World.Reset();
}
