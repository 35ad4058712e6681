/*
 * Keeps each object's cached active flag in line with its ActiveSelf, its destruction state and
 * its parent's flag, and turns changes into hooks. RefreshActivation marks a whole subtree, then
 * runs Activate or Disable for the behaviours on each changed object. Live marks a behaviour that
 * is enabled in the world; Started decides whether it joins the frame lists at once or waits in
 * _pendingStart. Attaching, cloning and reparenting set links and scene before refreshing, because
 * the flags are computed from them.
 */
namespace Sightline.Engine;

/// <summary>Activation: the cached active-in-hierarchy flags, the hooks they run, and moves between parents and scenes.</summary>
internal sealed partial class World
{
    /// <summary>Brings the cached active-in-hierarchy flags of <paramref name="go"/> and below up to date and runs the hooks.</summary>
    public void RefreshActivation(GameObject go)
    {
        // Hooks can change activation and re-enter this method, so each call takes its own list
        // from the pool and returns it in the finally block.
        var changed = _listPool.Count > 0 ? _listPool.Pop() : new List<GameObject>(16);
        try
        {
            // Flags first, over the whole subtree, so that hooks see the final state of every object.
            MarkActivation(go, changed);
            for (var i = 0; i < changed.Count; i++)
            {
                var obj = changed[i];
                // The flag is read now, not when it was marked, since an earlier hook may have
                // flipped it again. The Live checks in Enable and Disable then keep a hook from
                // running twice in a row.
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
        // A root is active only through its scene, so a tree with no SceneRef, such as a template,
        // stays inactive and runs no hooks.
        return parent != null ? parent.GameObject.ActiveInHierarchyCached : go.SceneRef != null;
    }

    private static void MarkActivation(GameObject go, List<GameObject> changed)
    {
        var state = go.ActiveSelf && !go.BeingDestroyed && !go.IsDestroyed && ParentActive(go);
        // Children depend on this object only through its flag, so an unchanged flag ends the
        // walk. Clearing ActiveSelf on an object under an inactive parent therefore changes
        // nothing.
        if (state == go.ActiveInHierarchyCached)
            return;
        go.ActiveInHierarchyCached = state;
        // Added before its children, so hooks run parent first, for activation and deactivation
        // alike.
        changed.Add(go);
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            MarkActivation(children[i].GameObject, changed);
    }

    private void RunActivateHooks(GameObject go)
    {
        var components = go.Components;
        // Count and flag are read again on each turn: a hook may add a component, which is then
        // visited, or deactivate the object, which ends the loop.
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
            // Kept out of Disable on purpose of scope: clearing Enabled goes through Disable alone
            // and leaves routines running, while deactivating the object stops them, even for a
            // behaviour that is not Live.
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
            // Set before the call, so a nested Activate from inside Awake cannot run Awake again.
            // Awake also runs when Enabled is false; Enable then returns early.
            b.Awoken = true;
            Call(b, static x => x.InvokeAwake());
        }
        Enable(b);
    }

    private void Enable(Behaviour b)
    {
        if (b.Live || !b.Enabled || b.IsDestroyed || !b.GameObject.ActiveInHierarchyCached)
            return;
        // Set before the hook so that a behaviour disabling itself in OnEnable passes the Live
        // test in Disable and gets its OnDisable.
        b.Live = true;
        Call(b, static x => x.InvokeOnEnable());
        if (!b.Live)
            return; // disabled from inside OnEnable
        if (b.Started)
            AddToFrameLists(b);
        else if (!b.PendingStart)
        {
            // The flag prevents a second queue entry when a behaviour is disabled and enabled
            // again before its Start.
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
                // Objects switched off by an earlier hook are skipped; that nested refresh has
                // already run their deactivation.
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
        // Must come before LinkParent, while Parent still tells whether the object is in the root
        // list.
        if (t.Parent == null)
            go.SceneRef?.RootList.Remove(go);
        t.LinkParent(parent);
        // With no new parent the object keeps its scene and becomes a root there.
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
        // No refresh is needed: the root has a scene before and after, so no active flag changes.
        SetScene(root, DontDestroyScene);
        DontDestroyScene.RootList.Add(root);
    }
}
