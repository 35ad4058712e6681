using Sightline.Engine;

namespace Sightline.Game.UI.Bindings;

/// <summary>
/// An interface element's link to the data tree: its full path is the path of the nearest path component
/// above it (on its own object or a parent), so a row names its node once and everything inside reads relative
/// to it. The path is worked out once and kept until a parent's path changes.
/// </summary>
public class ContextComponent : Behaviour
{
    [NotSerialized] public ContextPathComponent? parentContext;
    [NotSerialized] public string fullContext = "";
    [NotSerialized] public bool fullContextDirty = true;

    public string FullContextPath
    {
        get
        {
            if (fullContextDirty)
            {
                fullContextDirty = false;
                fullContext = GenerateFullContextPath();
            }
            return fullContext;
        }
    }

    public virtual string GenerateFullContextPath()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<ContextPathComponent>();
            if (found != null && found != this)
            {
                SetParentContext(found);
                return found.FullContextPath;
            }
        }
        return "";
    }

    public virtual void RecreateBinds()
    {
        fullContextDirty = true;
        RefreshContext();
    }

    public virtual void RefreshContext() { }

    public void ForceFullRebind()
    {
        fullContextDirty = true;
        RefreshContext();
    }

    public void SetParentContext(ContextPathComponent? parent)
    {
        if (parent == parentContext)
            return;
        if (parentContext != null)
            parentContext.OnContextChanged -= ForceFullRebind;
        parentContext = parent;
        if (parent != null)
            parent.OnContextChanged += ForceFullRebind;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SetParentContext(null);
    }

    // Joins a parent path and a relative one; an empty side leaves the other as it is.
    protected static string JoinPaths(string parentPath, string path)
    {
        if (path.Length == 0)
            return parentPath;
        if (parentPath.Length == 0)
            return path;
        return parentPath + "." + path;
    }
}
