/*
 * Holds the game paused from load to unload and points the bound texts and icons at one booster's
 * data node, whose path Init receives.
 */
using Sightline.Game.Characters.Boosters;
using Sightline.Game.UI.Bindings;

namespace Sightline.Game.UI.Screens;

/// <summary>What a booster does: its data node drives the bound texts and icons below.</summary>
public sealed class BoosterInfoView : UIView, IBoosterInfoView
{
    public ContextPathComponent? contextPath;

    public override void OnLoaded()
    {
        base.OnLoaded();
        Game.Instance?.PauseGame();
    }

    public override void OnUnloaded()
    {
        base.OnUnloaded();
        Game.Instance?.ResumeGame();
    }

    public void Init(string path)
    {
        if (contextPath != null)
            contextPath.Path = path;
    }

    public override void OnClose()
    {
        // A second close while the first is under way would play the sound again and repeat the
        // base close.
        if (isClosing)
            return;
        ScreenSounds.Select();
        base.OnClose();
    }
}
