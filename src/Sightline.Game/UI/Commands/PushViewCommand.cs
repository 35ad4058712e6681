/*
 * Holds the arguments of a push until Run hands them to the manager's PushView_Internal; moment is
 * not a constructor argument, so it stays 0 unless set separately.
 */
namespace Sightline.Game.UI.Commands;

public sealed class PushViewCommand : ViewCommand
{
    public readonly string path;
    public readonly UILayer layer;
    public readonly Action<UIView>? callback;

    /// <summary>The screen moment the push was asked for in.</summary>
    public int moment;

    public PushViewCommand(string path, UILayer layer, Action<UIView>? callback)
    {
        this.path = path;
        this.layer = layer;
        this.callback = callback;
    }

    public override void Run(UIManager manager) => manager.PushView_Internal(path, layer, callback, moment);
}
