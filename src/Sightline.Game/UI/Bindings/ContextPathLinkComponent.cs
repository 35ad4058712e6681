namespace Sightline.Game.UI.Bindings;

/// <summary>A path component whose parent path is another path component's (<see cref="link"/>) instead of the hierarchy's.</summary>
public class ContextPathLinkComponent : ContextPathComponent
{
    public ContextPathComponent? link;

    public override string GenerateFullContextPath()
    {
        if (link == null || link == this)
            return base.GenerateFullContextPath();
        if (IsAbsolute(path))
            return path;
        SetParentContext(link);
        return JoinPaths(link.FullContextPath, path);
    }
}
