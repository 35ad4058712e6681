namespace Sightline.Engine;

/// <summary>A method called by name on the behaviours of the animator's object when a state reaches <see cref="time"/>.</summary>
public sealed class AnimationEvent
{
    /// <summary>Normalized time in the state: 0 on entry, 1 at the end.</summary>
    public float time = 1f;
    public string function = "";
    /// <summary>Passed to the method when it takes one argument.</summary>
    public string? argument;
}
