/*
 * Walks the scene hierarchies depth-first to answer lookups by type, name or path. Type searches
 * go through the recursive Collect, which appends matches to the list it is given; path lookups
 * walk the roots themselves. FindByName with a plain name and ForEachLiveBehaviour build on
 * FindAll, so they share its order: loaded scenes first, then DontDestroyScene, each parent before
 * its children.
 */
namespace Sightline.Engine;

/// <summary>Finding live objects in the loaded scenes and the kept-across-loads scene.</summary>
internal sealed partial class World
{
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

    /// <summary>
    /// True comes back only in firstOnly mode; a full collection returns false even when it added
    /// matches.
    /// </summary>
    private static bool Collect<T>(GameObject go, List<T> into, bool includeInactive, bool firstOnly) where T : class
    {
        // Returning here skips the components and the whole subtree as well.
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
            // Only destruction is checked, so a disabled component still matches.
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
        // Starting at 1 ignores a leading slash: "A/B" gives 1, while "/A" gives -1 and is caught
        // by StartsWith.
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
                    // For "/A/B/C" the root is "A" and Find gets "B/C"; a miss moves on to the
                    // next root named "A".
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
        // Collecting first lets the action change the hierarchy without breaking the enumeration;
        // Live is then rechecked, since an earlier action may have cleared it.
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
}
