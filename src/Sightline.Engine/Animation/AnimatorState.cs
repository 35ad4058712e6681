namespace Sightline.Engine;

/// <summary>A named state of an animation state machine.</summary>
public sealed class AnimatorState
{
    public string name = "";
    /// <summary>Seconds for one pass at speed 1; 0 reaches the end on the first frame.</summary>
    public float duration = 1f;
    public float speed = 1f;
    public bool loop;
    public List<AnimationEvent> events = new();
}
