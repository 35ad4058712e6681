/*
 * Keeps a top-view query for one layer until Run passes it to the manager; the callback must
 * accept a null view.
 */
namespace Sightline.Game.UI.Commands;

public sealed class GetTopViewCommand : ViewCommand
{
    public readonly UILayer layer;
    public readonly Action<UIView?>? callback;

    public GetTopViewCommand(UILayer layer, Action<UIView?>? callback)
    {
        this.layer = layer;
        this.callback = callback;
    }

    public override void Run(UIManager manager) => manager.GetTopView_Internal(layer, callback);
}
