/*
 * Destroys objects either later or on the spot. Destroy only queues, for the frame end or for a
 * due time, while DestroyImmediate does the work at once. For a game object that means marking the
 * tree, running OnDisable through RefreshActivation, running OnDestroy, unlinking, and only then
 * setting IsDestroyed. Both entry points refuse a transform.
 */
namespace Sightline.Engine;

/// <summary>Destroying objects and components, at the frame end or at once.</summary>
internal sealed partial class World
{
    public void Destroy(Object? obj, float delay)
    {
        if (obj == null || obj.IsDestroyed)
            return;
        if (obj is Transform)
        {
            Debug.LogError($"Destroying a transform is not allowed; destroy '{obj.Name}' itself.", obj);
            return;
        }
        // The due time is in scaled seconds: a delay of 2 at a time scale of 0.5 takes 4 unscaled
        // seconds, and a scale of 0 holds it back. Zero or negative delays go to the frame end.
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
        // Stops a hook in this tree from starting the same destruction again.
        if (go.BeingDestroyed)
            return;
        // Comes first because MarkActivation computes inactive for marked objects, which is what
        // makes the refresh run OnDisable.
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
                    // OnDestroy pairs with Awake, so a behaviour that was never activated gets
                    // neither.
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
            // Flags are set after the hooks, so OnDisable and OnDestroy still see the tree's
            // objects as not destroyed.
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
            // Runs OnDisable before OnDestroy, and does nothing if the behaviour is not Live.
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
}
