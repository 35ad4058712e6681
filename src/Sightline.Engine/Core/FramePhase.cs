namespace Sightline.Engine;

/// <summary>Points in the frame where engine systems (physics, input, audio) hook in.</summary>
public enum FramePhase
{
    /// <summary>After pending Starts, before any Update (input, physics).</summary>
    EarlyUpdate,

    /// <summary>After LateUpdate, before the end-of-frame destroys (drawing snapshots, audio).</summary>
    PostLateUpdate,
}
