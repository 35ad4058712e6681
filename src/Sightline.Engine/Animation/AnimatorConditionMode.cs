namespace Sightline.Engine;

public enum AnimatorConditionMode
{
    /// <summary>The trigger is set (and is used up by the transition).</summary>
    Trigger,
    /// <summary>The bool is true.</summary>
    If,
    /// <summary>The bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
