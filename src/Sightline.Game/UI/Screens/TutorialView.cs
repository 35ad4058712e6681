using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.UI.Screens;

/// <summary>The tutorial's screen: a hand that points at the spot to tap.</summary>
public sealed class TutorialView : UIView
{
    public RectTransform? hand;

    public override void OnLoaded()
    {
        base.OnLoaded();
        HideHand();
    }

    public void ShowHand(Vector2 screenPos)
    {
        if (hand == null)
            return;
        hand.GameObject.SetActive(true);
        SetHandPosition(screenPos);
    }

    public void SetHandPosition(Vector2 screenPos)
    {
        if (hand != null)
            hand.AnchoredPosition = GetLocalPos(screenPos);
    }

    public void HideHand() => hand?.GameObject.SetActive(false);

    /// <summary>A screen point in the view's own rectangle (the hand is anchored at its centre).</summary>
    public Vector2 GetLocalPos(Vector2 screenPos)
    {
        var rect = GetComponent<RectTransform>();
        return rect != null ? rect.ScreenPointToLocal(screenPos) : screenPos;
    }
}
