/*
 * Feeds a component from a node of the data tree. Start, a path change and OnEnable lead to
 * RefreshContext, which either registers binds and goes on to UpdateBind, or reads the node
 * directly through UpdateValue. Subclasses supply the bind string and the drawing. Work that
 * arrives while the element is hidden is remembered in one of two flags, which OnEnable replays.
 */
using Sightline.Engine;
using Sightline.Game.Contexts;

namespace Sightline.Game.UI.Bindings;

/// <summary>
/// Shows values of the node at its full path. Dynamic: binds to the values its bind string names and redraws
/// when one changes. Static: reads once when refreshed (and with <see cref="removeAfterBind"/> then removes
/// itself). While its element is hidden the work waits for the next enable, unless <see cref="updateWhileDisabled"/>.
/// </summary>
public abstract partial class ContextBindComponent : ContextComponent, IContextBindable
{
    public bool dynamicBind;
    public bool updateWhileDisabled;
    public bool removeAfterBind;
    [NotSerialized] public IContextBind[]? binds;
    [NotSerialized] public bool needsRefreshOnEnable;
    [NotSerialized] public bool needsContextRefreshOnEnable;
    [NotSerialized] public Context? boundContext;

    private bool _destroyed;

    public int NumActiveBinds => binds?.Length ?? 0;

    private bool IsShown => GameObject.ActiveInHierarchy;

    public override void RefreshContext()
    {
        base.RefreshContext();
        if (_destroyed || IsDestroyed)
        {
            DisposeBinds();
            return;
        }
        // removeAfterBind wins over dynamicBind: with both set, the component takes the one-time
        // read below and registers no binds.
        if (dynamicBind && !removeAfterBind)
        {
            // Old binds go before the lookup, so a missing node does not leave the component
            // listening at its former path.
            DisposeBinds();
            var path = FullContextPath;
            if (Context.Root.Exists(path) is { } node)
            {
                // Must be set before UpdateBind, which draws from it.
                boundContext = node;
                Context.SetContextBinds(ref binds, this, Context.Root, path, GetBindString());
                UpdateBind();
            }
            else
            {
                boundContext = null;
            }
            return;
        }
        if (IsShown || updateWhileDisabled)
        {
            if (Context.Root.Exists(FullContextPath) is { } node)
                UpdateValue(node);
            // Removal does not depend on the lookup: a missing node still ends the component, with
            // no value drawn.
            if (removeAfterBind)
                Destroy(this);
            return;
        }
        needsContextRefreshOnEnable = true;
    }

    public virtual void UpdateBind()
    {
        if (IsShown || updateWhileDisabled)
        {
            if (boundContext != null)
                UpdateValue(boundContext);
        }
        else
        {
            // Only the redraw is postponed; the binds stay registered while hidden.
            needsRefreshOnEnable = true;
        }
    }

    public abstract string GetBindString();

    public abstract void UpdateValue(Context context);

    public void DisposeBinds() => Context.RemoveContextBinds(ref binds, this);

    public void SetDynamicBind(bool isDynamic)
    {
        dynamicBind = isDynamic;
        if (!isDynamic)
            DisposeBinds();
        fullContextDirty = true;
        RefreshContext();
    }

    public string RemoveContextStringBrackets(string s) => ContextUtils.RemoveContextStringBrackets(s);

    protected override void Start()
    {
        base.Start();
        RefreshContext();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (needsContextRefreshOnEnable)
        {
            // Cleared before the call, because RefreshContext may set it again.
            needsContextRefreshOnEnable = false;
            RefreshContext();
        }
        else if (needsRefreshOnEnable)
        {
            needsRefreshOnEnable = false;
            UpdateBind();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // From here on a late RefreshContext only disposes binds and cannot register new ones.
        _destroyed = true;
        DisposeBinds();
    }
}
