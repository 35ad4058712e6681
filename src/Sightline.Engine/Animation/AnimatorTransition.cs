namespace Sightline.Engine;

/// <summary>
/// A move from one state (or from any state, "Any") to another when every condition holds and, with an exit
/// time, once the state's normalized time has reached it. A transition without conditions waits for its exit time.
/// </summary>
public sealed class AnimatorTransition
{
    public const string AnyState = "Any";

    public string from = AnyState;
    public string to = "";
    /// <summary>Shorthand for one trigger condition.</summary>
    public string? trigger;
    public bool hasExitTime;
    public float exitTime = 1f;
    public List<AnimatorCondition> conditions = new();

    internal bool WaitsForExit => hasExitTime || (conditions.Count == 0 && string.IsNullOrEmpty(trigger));
}
