/*
 * Keeps a pop request for one layer, with its optional callback, until Run passes both to the
 * manager.
 */
namespace Sightline.Game.UI.Commands;

public sealed class PopViewCommand : ViewCommand
{
    public readonly UILayer layer;
    public readonly Action? callback;

    public PopViewCommand(UILayer layer, Action? callback)
    {
        this.layer = layer;
        this.callback = callback;
    }

    public override void Run(UIManager manager) => manager.PopView_Internal(layer, callback);
}
