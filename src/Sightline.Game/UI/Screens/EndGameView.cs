using Sightline.Engine;

namespace Sightline.Game.UI.Screens;

/// <summary>Shown once the last level of the list has been won.</summary>
public sealed class EndGameView : UIView
{
    public GameObject? crossPromoButton;

    public override void OnShown()
    {
        base.OnShown();
        CrossPromoRefresh.Refresh(crossPromoButton);
    }
}
