namespace Sightline.Game.UI.Commands;

public sealed class PopViewCommand : ViewCommand
{
    public readonly UILayer layer;
    public readonly Action? callback;

    /// <summary>The view to pop (with what lies over it); null pops the top of the layer.</summary>
    public UIView? view;

    public PopViewCommand(UILayer layer, Action? callback)
    {
        this.layer = layer;
        this.callback = callback;
    }

    public override void Run(UIManager manager)
    {
        if (view != null)
            manager.PopView_Internal(view, callback);
        else
            manager.PopView_Internal(layer, callback);
    }
}
