using Sightline.Engine;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// A screen that pauses the game while it is up and can stay up while the next level loads (the win and lose
/// screens): once the new level is in play it closes (the game closes the screens of the old level as the new one
/// comes in, and opens the new level's start screen over the HUD).
/// </summary>
public abstract class LevelChangeView : UIView
{
    [NotSerialized] public bool waitClose;

    protected static Game? CurrentGame => Game.Instance;

    public override void OnLoaded()
    {
        base.OnLoaded();
        CurrentGame?.PauseGame();
    }

    public override void OnUnloaded()
    {
        base.OnUnloaded();
        CurrentGame?.ResumeGame();
    }

    /// <summary>While waiting to close: answers true (the frame's other work is skipped) until the level is in play.</summary>
    protected bool UpdateWaitClose()
    {
        if (!waitClose)
            return false;
        var game = CurrentGame;
        if (game == null || !game.IsInGame())
            return true;
        waitClose = false;
        OnClose();
        return true;
    }
}
