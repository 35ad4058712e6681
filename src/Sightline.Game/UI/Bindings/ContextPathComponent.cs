namespace Sightline.Game.UI.Bindings;

/// <summary>
/// Names a node of the data tree for the interface beneath it: relative to the path above, or absolute when it
/// starts with "/". Setting <see cref="Path"/> makes everything below (and every linked component) rebind.
/// </summary>
public class ContextPathComponent : ContextComponent
{
    public string path = "";

    public event Action? OnContextChanged;

    public string Path
    {
        get => path;
        set
        {
            path = value ?? "";
            fullContextDirty = true;
            RefreshContext();
        }
    }

    public override string GenerateFullContextPath() => IsAbsolute(path) ? path : JoinPaths(base.GenerateFullContextPath(), path);

    public override void RefreshContext()
    {
        base.RefreshContext();
        OnContextChanged?.Invoke();
    }

    protected static bool IsAbsolute(string p) => p.StartsWith('/');

}
