namespace Sightline.Engine;

/// <summary>
/// Everything that lives between two <see cref="Runtime.Reset"/> calls: scenes, the frame lists, routines and
/// pending destroys; and the rules that run the hooks when objects change state.
/// </summary>
internal sealed partial class World
{
    public const string DontDestroyOnLoadSceneName = "DontDestroyOnLoad";

    private readonly List<Behaviour> _pendingStart = new(64);
    private readonly List<Object> _pendingDestroy = new(32);
    private readonly List<(Object Target, double At)> _delayedDestroy = new(16);
    private readonly Stack<List<GameObject>> _listPool = new();
    private readonly List<FrameEndOperation> _frameEndOps = new();
    private int _nextSceneHandle;

    public World()
    {
        Scenes = new SceneRunner(this);
        DontDestroyScene = NewScene(DontDestroyOnLoadSceneName);
        DontDestroyScene.IsLoaded = true;
        ActiveScene = Scenes.Create("Untitled");
    }

    public readonly List<Scene> LoadedScenes = new();
    public Scene ActiveScene { get; set; }
    public Scene DontDestroyScene { get; }
    public SceneRunner Scenes { get; }
    public RoutineRunner Routines { get; } = new();
    public UpdateList Updates { get; } = new(false);
    public UpdateList LateUpdates { get; } = new(true);
    public List<Animator?> Animators { get; } = new(32);
    public bool Disposed { get; private set; }

    public Scene NewScene(string name) => new(name, ++_nextSceneHandle);

    /// <summary>An operation that ends at the coming frame end.</summary>
    public AsyncOperation CompleteAtFrameEnd()
    {
        var op = new FrameEndOperation();
        _frameEndOps.Add(op);
        return op;
    }

    // ---- frame phases -------------------------------------------------------------------------------------

    public void RunPendingStarts()
    {
        // Starts that enable further behaviours add to the list; those start in this same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b.PendingStart = false;
            if (!b.Live || b.Started || b.IsDestroyed || b.DestroyRequested || b.GameObject.DestroyRequested)
                continue; // one about to be destroyed never starts
            b.Started = true;
            Call(b, static x => x.InvokeStart());
            if (b.Live)
                AddToFrameLists(b);
        }
        _pendingStart.Clear();
    }

    public void RunAnimators(float scaledDt, float unscaledDt)
    {
        var count = Animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = Animators[i];
            if (a == null)
                continue;
            try
            {
                a.Tick(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : scaledDt);
            }
            catch (Exception e)
            {
                Runtime.ReportException(e, a);
            }
        }
    }

    public void EndOfFrame()
    {
        var now = Time.ScaledTimeExact + RoutineRunner.TimeEpsilon;
        if (_delayedDestroy.Count > 0)
        {
            // Due ones go in the order they were asked for.
            var write = 0;
            for (var i = 0; i < _delayedDestroy.Count; i++)
            {
                if (_delayedDestroy[i].At <= now)
                    _pendingDestroy.Add(_delayedDestroy[i].Target);
                else
                    _delayedDestroy[write++] = _delayedDestroy[i];
            }
            _delayedDestroy.RemoveRange(write, _delayedDestroy.Count - write);
        }
        RunPendingDestroys();
        Scenes.AdvanceAtFrameEnd();
        RunPendingDestroys(); // duplicates that destroyed themselves in Awake while a scene was built
        if (_frameEndOps.Count > 0)
        {
            var ops = _frameEndOps.ToArray();
            _frameEndOps.Clear();
            foreach (var op in ops)
                op.Finish();
        }

        Updates.Compact();
        LateUpdates.Compact();
        CompactAnimators();
    }

    private void RunPendingDestroys()
    {
        // OnDestroy may destroy more; those go too, in this same pass.
        for (var i = 0; i < _pendingDestroy.Count; i++)
            DestroyImmediate(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    private void CompactAnimators()
    {
        var write = 0;
        for (var read = 0; read < Animators.Count; read++)
        {
            var a = Animators[read];
            if (a == null)
                continue;
            a.Slot = write;
            Animators[write++] = a;
        }
        if (write < Animators.Count)
            Animators.RemoveRange(write, Animators.Count - write);
    }

    // Runs one hook; a fault in game code is reported and the frame goes on. Static lambdas: no allocation.
    private static void Call(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Runtime.ReportException(e, b);
        }
    }

    /// <summary>Drops the whole world without running any hook; old references read as destroyed.</summary>
    public void Dispose()
    {
        Disposed = true;
        Routines.Clear();
        var all = new List<GameObject>();
        foreach (var scene in WorldScenes())
        {
            foreach (var root in scene.RootList)
                CollectTree(root, all);
            scene.IsLoaded = false;
        }
        foreach (var go in all)
        {
            go.IsDestroyed = true;
            go.ActiveInHierarchyCached = false;
            foreach (var c in go.Components)
            {
                c.IsDestroyed = true;
                if (c is Behaviour b)
                    b.Live = false;
            }
        }
        Updates.Clear();
        LateUpdates.Clear();
        Animators.Clear();
        _pendingStart.Clear();
        _pendingDestroy.Clear();
        _delayedDestroy.Clear();
    }
}
