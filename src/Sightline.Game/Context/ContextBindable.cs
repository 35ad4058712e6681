namespace Sightline.Game.Contexts;

/// <summary>A non-visual listener of the tree: it binds the keys of its template and rebuilds when asked.</summary>
public abstract class ContextBindable : Disposable, IContextBindable
{
    protected IContextBind[]? binds;

    public virtual void RecreateBinds()
    {
        DisposeBinds();
        if (IsDisposed)
            return;
        var s = GetBindString();
        if (string.IsNullOrEmpty(s))
            return;
        Context.SetContextBinds(ref binds, this, ContextBindRoot, ContextBindPath, s);
    }

    public virtual Context ContextBindRoot => Context.Root;

    public virtual string ContextBindPath => "";

    public abstract string GetBindString();

    public abstract void UpdateBind();

    public override void Dispose()
    {
        DisposeBinds();
        base.Dispose();
    }

    protected void DisposeBinds() => Context.RemoveContextBinds(ref binds, this);
}
