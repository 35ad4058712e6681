using Sightline.Engine;

namespace Sightline.Game.Foundation;

/// <summary>A screen state: its interface root shows while the state is entered or resumed.</summary>
public abstract class IState : Behaviour
{
    /// <summary>The root object of the state's interface.</summary>
    public GameObject? guiMain;

    public virtual void onSuspend() => ShowGui(false);

    public virtual void onResume() => ShowGui(true);

    public virtual void onEnter() => ShowGui(true);

    public virtual void onExit() => ShowGui(false);

    private void ShowGui(bool show)
    {
        if (Alive(guiMain))
            guiMain!.SetActive(show);
    }
}
