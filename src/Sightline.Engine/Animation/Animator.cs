/*
 * Plays one state at a time from the controller's data. Tick moves the normalized time, fires the
 * events that step crossed and only then asks Choose for a next state. Play, transitions and the
 * default state all go through Enter, which stores the new state before running its events,
 * because a handler may itself call Play, swap the controller or destroy the object. For that
 * reason the code compares _state with the state it began with after each handler.
 */
namespace Sightline.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/>: one current state with a normalized time, parameters (triggers,
/// bools, floats, ints) and layer weights. Animators advance in their own pass after the routines and before
/// LateUpdate; per frame at most one transition is taken. State events call methods by name on the
/// behaviours of this object (views' "show ended", doors' "opened").
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<int, float> _layerWeights = new();
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _time;
    /// <summary>
    /// Set by Enter, so a state chosen through Play before Awake is not overwritten by the default
    /// one.
    /// </summary>
    private bool _entered;

    /// <summary>
    /// Index in the world's animator list, or -1 while disabled.
    /// </summary>
    internal int Slot = -1;

    /// <summary>The state machine; setting another one restarts in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            _entered = false;
            // Before Awake the controller is only stored, and Awake enters the default state.
            // Parameters and set triggers survive the swap.
            if (Awoken)
                EnterDefault();
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public float Speed { get; set; } = 1f;

    public string CurrentStateName => _state?.name ?? "";

    /// <summary>Passes through the current state: 0 on entry, 1 at its end, above 1 afterwards.</summary>
    public float NormalizedTime => _time;

    public bool IsInState(string name) => _state != null && _state.name == name;

    public bool HasState(string name) => _controller?.FindState(name) != null;

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.GetValueOrDefault(name);

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer < 0)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers count from 0.");
        _layerWeights[layer] = weight;
    }

    /// <summary>A layer's weight; 1 until set.</summary>
    public float GetLayerWeight(int layer) => _layerWeights.GetValueOrDefault(layer, 1f);

    /// <summary>Jumps to a state at once (its entry events run now).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _controller?.FindState(stateName);
        if (state == null)
        {
            Debug.LogWarning($"Animator on '{Name}': no state '{stateName}'.", this);
            return;
        }
        // Events up to and including the start time run as well: starting at 0.5 fires those at 0
        // and 0.5, but not one at 1.
        Enter(state, normalizedTime);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!_entered)
            EnterDefault();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var list = Runtime.World.Animators;
        Slot = list.Count;
        list.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        var list = Runtime.World.Animators;
        // The slot is emptied rather than removed, so the indexes held by the other animators stay
        // right. Code walking the list must expect nulls.
        if (Slot >= 0 && Slot < list.Count && list[Slot] == this)
            list[Slot] = null;
        Slot = -1;
    }

    private void EnterDefault()
    {
        var entry = _controller?.EntryState;
        if (entry != null)
            Enter(entry, 0f);
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _state = state;
        _entered = true;
        _time = normalizedTime;
        // Negative infinity as the lower bound lets events at time 0 fire, which the half-open
        // range (from, to] would otherwise leave out.
        FireEvents(state, float.NegativeInfinity, normalizedTime);
    }

    /// <summary>Advances the current state by dt seconds, runs its events and takes at most one transition.</summary>
    internal void Tick(float dt)
    {
        var state = _state;
        if (state == null)
            return;
        var before = _time;
        var rate = Speed * state.speed;
        // With dt 0.1, Speed 2, state speed 1 and duration 0.5 the time grows by 0.4. It is not
        // wrapped for loops, so 2.25 means a quarter into the third pass. A duration of 0 goes
        // straight to 1, which also avoids dividing by zero.
        _time = state.duration > 0f ? before + dt * rate / state.duration : MathF.Max(before, 1f);
        FireEvents(state, before, _time);
        if (IsDestroyed || _state != state)
            return; // an event handler moved us on
        // Chosen after the events, so those at the state's end still run before an exit transition
        // leaves it. The next state starts at 0; time beyond the exit point is not carried over.
        var next = Choose(state);
        if (next != null)
            Enter(next, 0f);
    }

    // Events whose time lies in (from, to]; a looping state fires them again on each pass.
    private void FireEvents(AnimatorState state, float from, float to)
    {
        var events = state.events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!Crossed(state.loop, e.time, from, to))
                continue;
            if (!string.IsNullOrEmpty(e.function))
                Messages.Send(GameObject, e.function, e.argument);
            // Once a handler has left the state, its remaining events are dropped.
            if (IsDestroyed || _state != state)
                return;
        }
    }

    /// <summary>
    /// Tells whether a step passed an event's time. When time runs backwards (a negative speed) the
    /// range is empty and nothing fires.
    /// </summary>
    private static bool Crossed(bool loop, float at, float from, float to)
    {
        if (float.IsNegativeInfinity(from))
            return at <= to;
        if (!loop)
            return at > from && at <= to;
        // A step of a full pass or more covers every position; the event still fires just once for
        // that step, however many passes it spans.
        if (to - from >= 1f)
            return true;
        // Compare within the pass: the fractional positions, wrapping at 1.
        var f = from - MathF.Floor(from);
        var t = f + (to - from);
        var a = at >= 1f ? 1f : at - MathF.Floor(at);
        // The second test catches events just past the wrap. From 1.9 to 2.1 gives f = 0.9 and t =
        // 1.1; an event at 0.05 fails the first test, but 1.05 lies in the range. An event at 1
        // keeps a = 1 and passes the first.
        return (a > f && a <= t) || (a + 1f > f && a + 1f <= t);
    }

    private AnimatorState? Choose(AnimatorState current)
    {
        // The controller can't be null here: clearing it also clears _state, and Tick stops in
        // that case.
        var transitions = _controller!.transitions;
        // List order is priority: the first transition that passes wins, even if later ones would
        // pass too.
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            var fromAny = t.from == AnimatorTransition.AnyState;
            // An any-state transition is skipped while its target is already playing; otherwise a
            // bool that stays true would restart that state each frame. A transition naming its
            // own state as both ends is allowed.
            if (fromAny ? t.to == current.name : t.from != current.name)
                continue;
            if (t.WaitsForExit && _time < t.exitTime)
                continue;
            if (!Holds(t))
                continue;
            // Triggers are used up only by the transition taken, so one that fails another
            // condition leaves them set for later frames.
            Consume(t);
            return _controller.FindState(t.to);
        }
        return null;
    }

    /// <summary>
    /// All conditions must hold, and an empty list passes. Parameters never set read as false or 0,
    /// so IfNot holds for an unknown bool.
    /// </summary>
    private bool Holds(AnimatorTransition t)
    {
        if (!string.IsNullOrEmpty(t.trigger) && !_triggers.Contains(t.trigger))
            return false;
        var conditions = t.conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var ok = c.mode switch
            {
                AnimatorConditionMode.Trigger => _triggers.Contains(c.parameter),
                AnimatorConditionMode.If => GetBool(c.parameter),
                AnimatorConditionMode.IfNot => !GetBool(c.parameter),
                AnimatorConditionMode.Greater => Number(c.parameter) > c.threshold,
                AnimatorConditionMode.Less => Number(c.parameter) < c.threshold,
                AnimatorConditionMode.Equals => Number(c.parameter) == c.threshold,
                AnimatorConditionMode.NotEqual => Number(c.parameter) != c.threshold,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    /// <summary>
    /// A float hides an int of the same name; with neither set the value is 0.
    /// </summary>
    private float Number(string name) => _floats.TryGetValue(name, out var f) ? f : _ints.GetValueOrDefault(name);

    private void Consume(AnimatorTransition t)
    {
        if (!string.IsNullOrEmpty(t.trigger))
            _triggers.Remove(t.trigger);
        foreach (var c in t.conditions)
        {
            if (c.mode == AnimatorConditionMode.Trigger)
                _triggers.Remove(c.parameter);
        }
    }
}
