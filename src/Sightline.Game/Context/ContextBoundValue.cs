namespace Sightline.Game.Contexts;

/// <summary>
/// A leaf with listeners. Listeners may write the tree, bind, unbind or ask for rebuilds while they are told of a
/// change: additions are appended and told at once, removals and rebuilds wait for the end of the pass (a listener
/// that binds again before then stays), and the leaf does not notify again while it is notifying.
/// </summary>
public abstract class ContextBoundValue<T> : ContextValue<T>, IContextBind
{
    public List<IContextBindable>? bindings;
    public bool updatingBind;
    public List<IContextBindable>? removedBindings;
    public bool needRebind;

    protected ContextBoundValue(LeafKind<T> kind, T value) : base(kind, value) { }

    public override ContextVariant Value
    {
        get => Kind.ToVariant(data);
        set
        {
            var converted = Accept(value);
            if (Kind.Same(data, converted))
                return;
            data = converted;
            UpdateBind();
        }
    }

    public override ContextVariant GetRawValue(string key) => Kind.ToVariant(data);

    public override ContextBase Add(string key, IContextBindable b)
    {
        if (bindings == null)
        {
            bindings = ContextBoundValueUtils.GetBindingList();
            bindings.Add(b);
        }
        else if (!bindings.Contains(b))
        {
            bindings.Add(b);
            if (updatingBind)
                b.UpdateBind();
        }
        else if (removedBindings != null && removedBindings.Remove(b))
        {
            // Unbound and bound again in the same pass (a view that rebuilds its binds while it is told): it stays,
            // and it has already been told, or will be, in this pass.
        }
        return this;
    }

    public virtual void RemoveBind(IContextBindable bindable)
    {
        if (bindings == null)
            return;
        if (updatingBind)
        {
            if (!bindings.Contains(bindable) || (removedBindings != null && removedBindings.Contains(bindable)))
                return;
            (removedBindings ??= ContextBoundValueUtils.GetBindingList()).Add(bindable);
            return;
        }
        if (bindings.Remove(bindable) && bindings.Count == 0)
            ReleaseBindings();
    }

    public override void TriggerRebind()
    {
        if (bindings == null)
            return;
        if (updatingBind)
        {
            needRebind = true;
            return;
        }
        needRebind = false;
        var detached = bindings;
        bindings = null;
        var n = detached.Count;
        for (var i = 0; i < n; i++)
            detached[i].RecreateBinds();
        ContextBoundValueUtils.ReturnBindingList(detached);
    }

    /// <summary>Tells every listener that the value changed.</summary>
    public void UpdateBind()
    {
        if (bindings == null || updatingBind)
            return;
        updatingBind = true;
        try
        {
            var list = bindings;
            var n = list.Count;
            for (var i = 0; i < n; i++)
                list[i].UpdateBind();
        }
        finally
        {
            // A failing listener still leaves the leaf consistent; its failure reaches the writer.
            updatingBind = false;
            ApplyDeferredRemovals();
        }
        if (needRebind)
            TriggerRebind();
    }

    private void ApplyDeferredRemovals()
    {
        if (removedBindings == null)
            return;
        if (bindings != null)
        {
            foreach (var b in removedBindings)
                bindings.Remove(b);
        }
        ContextBoundValueUtils.ReturnBindingList(removedBindings);
        removedBindings = null;
        if (bindings is { Count: 0 })
            ReleaseBindings();
    }

    private void ReleaseBindings()
    {
        ContextBoundValueUtils.ReturnBindingList(bindings!);
        bindings = null;
    }
}
