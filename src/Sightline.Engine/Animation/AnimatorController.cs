namespace Sightline.Engine;

/// <summary>
/// An asset-defined animation state machine: states with durations and end events, transitions on triggers,
/// bools, numbers or at a state's end, and the state it starts in.
/// </summary>
public sealed class AnimatorController : ScriptableObject
{
    public string defaultState = "";
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();

    private Dictionary<string, AnimatorState>? _byName;
    private int _indexedCount;

    public AnimatorState? FindState(string name)
    {
        if (_byName == null || _indexedCount != states.Count)
        {
            _indexedCount = states.Count;
            _byName = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
            foreach (var s in states)
                _byName.TryAdd(s.name, s);
        }
        return _byName.GetValueOrDefault(name);
    }

    /// <summary>The default state, else the first one; null for a controller without states.</summary>
    public AnimatorState? EntryState => FindState(defaultState) ?? (states.Count > 0 ? states[0] : null);

    protected override void OnEnable()
    {
        base.OnEnable();
        _byName = null;
        foreach (var t in transitions)
        {
            if (t.from != AnimatorTransition.AnyState && FindState(t.from) == null)
                throw new InvalidOperationException($"Animator controller '{Name}': transition from unknown state '{t.from}'.");
            if (FindState(t.to) == null)
                throw new InvalidOperationException($"Animator controller '{Name}': transition to unknown state '{t.to}'.");
        }
    }
}
