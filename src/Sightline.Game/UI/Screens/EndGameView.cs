using Sightline.Engine;

namespace Sightline.Game.UI.Screens;

/// <summary>Shown once the last level of the list has been won: the level select to play any finished level again.</summary>
public sealed class EndGameView : UIView
{
    public GameObject? crossPromoButton;

    public override void OnShown()
    {
        base.OnShown();
        CrossPromoRefresh.Refresh(crossPromoButton);
    }

    public void OpenLevelSelect()
    {
        if (isClosing || !TakesInput())
            return;
        ScreenSounds.Select();
        if (Game.Instance is { } game)
            game.ShowLevelSelect();
        else
            ScreenViews.Push(Game.LEVEL_SELECT_VIEW);
    }
}
