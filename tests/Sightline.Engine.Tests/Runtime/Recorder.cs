/*
 * Turns the hooks of a behaviour into text that tests can compare. The overrides call the base
 * hook first and then append to one static journal, so the entries of several objects interleave
 * in the order they ran. Tests drain it with Take between steps.
 */
namespace Sightline.Engine.Tests.Runtime;

/// <summary>Writes every hook it gets into a shared journal as "objectName:Hook".</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();

    /// <summary>
    /// Called at the end of Update, after the entry is written, so hooks set off by the handler
    /// follow "Update" in the journal, and a handler that throws still leaves that entry.
    /// </summary>
    public Action<Recorder>? OnUpdate;

    private void Note(string hook) => Journal.Add(Name + ":" + hook);

    protected override void Awake() { base.Awake(); Note("Awake"); }
    protected override void OnEnable() { base.OnEnable(); Note("OnEnable"); }
    protected override void Start() { base.Start(); Note("Start"); }
    protected override void Update()
    {
        base.Update();
        Note("Update");
        OnUpdate?.Invoke(this);
    }
    protected override void LateUpdate() { base.LateUpdate(); Note("LateUpdate"); }
    protected override void OnDisable() { base.OnDisable(); Note("OnDisable"); }
    protected override void OnDestroy() { base.OnDestroy(); Note("OnDestroy"); }
    protected override void OnApplicationPause(bool paused) { base.OnApplicationPause(paused); Note("Pause:" + paused); }
    protected override void OnApplicationQuit() { base.OnApplicationQuit(); Note("Quit"); }

    public static string[] Take()
    {
        // Copied before clearing, so the returned array does not change with later hooks.
        var copy = Journal.ToArray();
        Journal.Clear();
        return copy;
    }
}
