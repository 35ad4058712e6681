using System.Collections;

namespace Sightline.Engine;

/// <summary>
/// A component with the frame hooks. Order for one behaviour: Awake (when its object first becomes active in
/// the world), OnEnable (right after Awake, and each time it is re-enabled), Start (at the start of the next
/// frame, before its first Update), Update / LateUpdate each frame while enabled, OnDisable (when it or its
/// object goes inactive, and before OnDestroy), OnDestroy (when destroyed, if Awake ran). Overrides call base first.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    // Lifecycle state, read and written by World.
    internal bool Awoken;
    internal bool Started;
    internal bool Live;           // between OnEnable and OnDisable
    internal bool PendingStart;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal readonly List<Coroutine> Routines = new(0);

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsAttached)
                Runtime.World.RefreshBehaviour(this);
        }
    }

    public bool IsActiveAndEnabled => Live;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void InvokeApplicationQuit() => OnApplicationQuit();

    /// <summary>
    /// Runs the routine at once up to its first yield, then once per frame in the routine pass. It stops when
    /// this behaviour's object goes inactive or is destroyed (not when only the behaviour is disabled).
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(this, routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because '{Name}' is inactive or destroyed.", this);
            coroutine.Finish();
            return coroutine;
        }
        Routines.Add(coroutine);
        Runtime.World.Routines.Start(coroutine);
        return coroutine;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine == null || coroutine.Owner != this)
            return;
        coroutine.Finish();
        Routines.Remove(coroutine);
    }

    /// <summary>Stops the routine that runs this enumerator, if one does.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        for (var i = Routines.Count - 1; i >= 0; i--)
        {
            if (Routines[i].Root == routine)
                StopCoroutine(Routines[i]);
        }
    }

    public void StopAllCoroutines()
    {
        for (var i = Routines.Count - 1; i >= 0; i--)
            Routines[i].Finish();
        Routines.Clear();
    }
}
