namespace Sightline.Game.UI.Commands;

/// <summary>A view-stack request that had to wait: replayed by the manager once it is ready again.</summary>
public abstract class ViewCommand
{
    public abstract void Run(UIManager manager);
}
