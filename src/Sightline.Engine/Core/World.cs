namespace Sightline.Engine;

/// <summary>
/// Everything that lives between two <see cref="Runtime.Reset"/> calls: scenes, the frame lists, routines and
/// pending destroys; and the rules that run the hooks when objects change state.
/// </summary>
internal sealed class World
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

    // ---- activation ---------------------------------------------------------------------------------------

    /// <summary>Brings the cached active-in-hierarchy flags of <paramref name="go"/> and below up to date and runs the hooks.</summary>
    public void RefreshActivation(GameObject go)
    {
        var changed = _listPool.Count > 0 ? _listPool.Pop() : new List<GameObject>(16);
        try
        {
            // Flags first, over the whole subtree, so that hooks see the final state of every object.
            MarkActivation(go, changed);
            for (var i = 0; i < changed.Count; i++)
            {
                var obj = changed[i];
                if (obj.ActiveInHierarchyCached)
                    RunActivateHooks(obj);
                else
                    RunDeactivateHooks(obj);
            }
        }
        finally
        {
            changed.Clear();
            _listPool.Push(changed);
        }
    }

    private static bool ParentActive(GameObject go)
    {
        var parent = go.Transform.Parent;
        return parent != null ? parent.GameObject.ActiveInHierarchyCached : go.SceneRef != null;
    }

    private static void MarkActivation(GameObject go, List<GameObject> changed)
    {
        var state = go.ActiveSelf && !go.BeingDestroyed && !go.IsDestroyed && ParentActive(go);
        if (state == go.ActiveInHierarchyCached)
            return;
        go.ActiveInHierarchyCached = state;
        changed.Add(go);
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            MarkActivation(children[i].GameObject, changed);
    }

    private void RunActivateHooks(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count && go.ActiveInHierarchyCached; i++)
        {
            if (components[i] is Behaviour b)
                Activate(b);
        }
    }

    private void RunDeactivateHooks(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b)
                continue;
            b.StopAllCoroutines();
            Disable(b);
        }
    }

    // Awake (once) then OnEnable, for a behaviour whose object is active in the world.
    private void Activate(Behaviour b)
    {
        if (b.IsDestroyed)
            return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, static x => x.InvokeAwake());
        }
        Enable(b);
    }

    private void Enable(Behaviour b)
    {
        if (b.Live || !b.Enabled || b.IsDestroyed || !b.GameObject.ActiveInHierarchyCached)
            return;
        b.Live = true;
        Call(b, static x => x.InvokeOnEnable());
        if (!b.Live)
            return; // disabled from inside OnEnable
        if (b.Started)
            AddToFrameLists(b);
        else if (!b.PendingStart)
        {
            b.PendingStart = true;
            _pendingStart.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        if (!b.Live)
            return;
        b.Live = false;
        Updates.Remove(b);
        LateUpdates.Remove(b);
        Call(b, static x => x.InvokeOnDisable());
    }

    private void AddToFrameLists(Behaviour b)
    {
        var hooks = HookTable.For(b.GetType());
        if (hooks.Update)
            Updates.Add(b);
        if (hooks.LateUpdate)
            LateUpdates.Add(b);
    }

    public void RefreshBehaviour(Behaviour b)
    {
        if (b.Enabled)
        {
            if (b.GameObject.ActiveInHierarchyCached)
                Activate(b);
        }
        else
            Disable(b);
    }

    public void ComponentAdded(Component c)
    {
        if (c is Behaviour b && c.GameObject.ActiveInHierarchyCached)
            Activate(b);
    }

    // ---- hierarchy and scenes -----------------------------------------------------------------------------

    public void AttachRoot(GameObject go, Scene scene)
    {
        SetScene(go, scene);
        scene.RootList.Add(go);
        RefreshActivation(go);
    }

    /// <summary>Puts a freshly built clone into the world (under its already linked parent, or at the root of the active scene).</summary>
    public void PlaceClone(GameObject clone, Transform? parent)
    {
        if (parent == null)
        {
            AttachRoot(clone, ActiveScene);
            return;
        }
        SetScene(clone, parent.GameObject.SceneRef);
        RefreshActivation(clone);
    }

    /// <summary>Puts several built trees at the root of a scene, then runs their hooks, so every Awake sees all of them.</summary>
    public void PlaceRoots(IReadOnlyList<GameObject> roots, Scene scene)
    {
        foreach (var root in roots)
        {
            SetScene(root, scene);
            scene.RootList.Add(root);
        }
        var changed = _listPool.Count > 0 ? _listPool.Pop() : new List<GameObject>(64);
        try
        {
            foreach (var root in roots)
                MarkActivation(root, changed);
            for (var i = 0; i < changed.Count; i++)
            {
                if (changed[i].ActiveInHierarchyCached)
                    RunActivateHooks(changed[i]);
            }
        }
        finally
        {
            changed.Clear();
            _listPool.Push(changed);
        }
    }

    public void Reparent(Transform t, Transform? parent)
    {
        var go = t.GameObject;
        if (t.Parent == null)
            go.SceneRef?.RootList.Remove(go);
        t.LinkParent(parent);
        var scene = parent != null ? parent.GameObject.SceneRef : go.SceneRef;
        if (parent == null)
            scene?.RootList.Add(go);
        if (scene != go.SceneRef)
            SetScene(go, scene);
        RefreshActivation(go);
    }

    private static void SetScene(GameObject go, Scene? scene)
    {
        go.SceneRef = scene;
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            SetScene(children[i].GameObject, scene);
    }

    public void DontDestroyOnLoad(Object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go == null || !Object.Alive(go))
            return;
        var root = go.Transform.Root.GameObject;
        if (root.SceneRef == null)
        {
            Debug.LogWarning($"DontDestroyOnLoad: '{root.Name}' is a template, not an object in the world.", root);
            return;
        }
        if (root.SceneRef == DontDestroyScene)
            return;
        root.SceneRef.RootList.Remove(root);
        SetScene(root, DontDestroyScene);
        DontDestroyScene.RootList.Add(root);
    }

    // ---- destroy ------------------------------------------------------------------------------------------

    public void Destroy(Object? obj, float delay)
    {
        if (obj == null || obj.IsDestroyed)
            return;
        if (obj is Transform)
        {
            Debug.LogError($"Destroying a transform is not allowed; destroy '{obj.Name}' itself.", obj);
            return;
        }
        if (delay > 0f)
            _delayedDestroy.Add((obj, Time.ScaledTimeExact + delay));
        else
        {
            obj.DestroyRequested = true;
            _pendingDestroy.Add(obj);
        }
    }

    public void DestroyImmediate(Object? obj)
    {
        if (obj == null || obj.IsDestroyed)
            return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform:
                Debug.LogError($"Destroying a transform is not allowed; destroy '{obj.Name}' itself.", obj);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.BeingDestroyed)
            return;
        MarkBeingDestroyed(go);
        RefreshActivation(go); // OnDisable down the tree
        var all = _listPool.Count > 0 ? _listPool.Pop() : new List<GameObject>(16);
        try
        {
            CollectTree(go, all);
            foreach (var obj in all)
            {
                var components = obj.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is not Behaviour b)
                        continue;
                    b.StopAllCoroutines();
                    if (b.Awoken && !b.IsDestroyed)
                    {
                        Call(b, static x => x.InvokeOnDestroy());
                    }
                }
            }
            var t = go.Transform;
            if (t.Parent != null)
                t.LinkParent(null);
            else
                go.SceneRef?.RootList.Remove(go);
            foreach (var obj in all)
            {
                obj.IsDestroyed = true;
                obj.ActiveInHierarchyCached = false;
                foreach (var c in obj.Components)
                    c.IsDestroyed = true;
            }
        }
        finally
        {
            all.Clear();
            _listPool.Push(all);
        }
    }

    private static void MarkBeingDestroyed(GameObject go)
    {
        go.BeingDestroyed = true;
        foreach (var child in go.Transform.ChildList)
            MarkBeingDestroyed(child.GameObject);
    }

    private static void CollectTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.ChildList)
            CollectTree(child.GameObject, into);
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            b.StopAllCoroutines();
            Disable(b);
            if (b.Awoken)
            {
                Call(b, static x => x.InvokeOnDestroy());
            }
        }
        c.IsDestroyed = true;
        if (c.IsAttached)
            c.GameObject.Components.Remove(c);
    }

    // ---- queries ------------------------------------------------------------------------------------------

    private IEnumerable<Scene> WorldScenes()
    {
        foreach (var s in LoadedScenes)
            yield return s;
        yield return DontDestroyScene;
    }

    public void FindAll<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var scene in WorldScenes())
        {
            foreach (var root in scene.RootList)
                Collect(root, into, includeInactive, firstOnly: false);
        }
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        var list = new List<T>(1);
        foreach (var scene in WorldScenes())
        {
            foreach (var root in scene.RootList)
            {
                if (Collect(root, list, includeInactive, firstOnly: true))
                    return list[0];
            }
        }
        return null;
    }

    private static bool Collect<T>(GameObject go, List<T> into, bool includeInactive, bool firstOnly) where T : class
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchyCached))
            return false;
        if (go is T self)
        {
            into.Add(self);
            if (firstOnly)
                return true;
        }
        foreach (var c in go.Components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
                if (firstOnly)
                    return true;
            }
        }
        foreach (var child in go.Transform.ChildList)
        {
            if (Collect(child.GameObject, into, includeInactive, firstOnly) && firstOnly)
                return true;
        }
        return false;
    }

    public GameObject? FindByName(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        if (nameOrPath.Length == 0)
            return null;
        var slash = nameOrPath.IndexOf('/', 1);
        if (slash > 0 || nameOrPath.StartsWith('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            var cut = trimmed.IndexOf('/');
            var rootName = cut < 0 ? trimmed : trimmed[..cut];
            foreach (var scene in WorldScenes())
            {
                foreach (var root in scene.RootList)
                {
                    if (root.Name != rootName || !root.ActiveInHierarchyCached)
                        continue;
                    var found = cut < 0 ? root.Transform : root.Transform.Find(trimmed[(cut + 1)..]);
                    if (found != null && found.GameObject.ActiveInHierarchyCached)
                        return found.GameObject;
                }
            }
            return null;
        }
        var all = new List<GameObject>();
        FindAll(all, includeInactive: false);
        foreach (var go in all)
        {
            if (go.Name == nameOrPath)
                return go;
        }
        return null;
    }

    public void ForEachLiveBehaviour(Action<Behaviour> action)
    {
        var list = new List<Behaviour>();
        FindAll(list, includeInactive: false);
        foreach (var b in list)
        {
            if (!b.Live)
                continue;
            try
            {
                action(b);
            }
            catch (Exception e)
            {
                Runtime.ReportException(e, b);
            }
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
