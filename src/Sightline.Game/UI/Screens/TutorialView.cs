using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// The tutorial's screen: a hand that points at the spot to tap, and a hint that tells the player to tap it. The
/// hint comes and goes with the hand, so it is not left up while the script waits on a walk or an enemy's death.
/// </summary>
public sealed class TutorialView : UIView
{
    public RectTransform? hand;
    public RectTransform? hint;

    [NotSerialized] public bool handShown;

    public override void OnLoaded()
    {
        base.OnLoaded();
        HideHand();
    }

    public void ShowHand(Vector2 screenPos)
    {
        if (hand == null)
            return;
        handShown = true;
        ShowWhileUncovered();
        SetHandPosition(screenPos);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        ShowWhileUncovered();
    }

    // A screen over the tutorial (the pause menu, the lose screen) hides the hand and the hint: they point at a
    // level out of reach under it, and the hint's text would show through beside the screen's own.
    private void ShowWhileUncovered()
    {
        var views = UIManager.HasInstance ? UIManager.Instance.GetViews(layer) : null;
        var covered = views != null && views.Contains(this) && views[^1] is not TutorialView;
        var show = handShown && !covered;
        if (hand != null && hand.GameObject.ActiveSelf != show)
            hand.GameObject.SetActive(show);
        if (hint != null && hint.GameObject.ActiveSelf != show)
            hint.GameObject.SetActive(show);
    }

    /// <summary>The hint's text: the language text of a key ("TUTORIAL_LOCK").</summary>
    public void SetHint(string key) =>
        hint?.GetComponentInChildren<Sightline.Game.UI.Bindings.ContextTextLabel>(true)?.SetText("[/s." + key + "]");

    // How far the hand keeps inside the view's edges when its spot lies beyond them (the view's units).
    public const float HAND_MARGIN = 90f;

    /// <summary>Puts the hand on a screen point, kept inside the view so a spot beyond its edge is still pointed at.</summary>
    public void SetHandPosition(Vector2 screenPos)
    {
        if (hand == null)
            return;
        var local = GetLocalPos(screenPos);
        if (GetComponent<RectTransform>() is { } rect)
        {
            var r = rect.Rect;
            local = new Vector2(
                Math.Clamp(local.X, r.X + HAND_MARGIN, MathF.Max(r.X + HAND_MARGIN, r.XMax - HAND_MARGIN)),
                Math.Clamp(local.Y, r.Y + HAND_MARGIN, MathF.Max(r.Y + HAND_MARGIN, r.YMax - HAND_MARGIN)));
        }
        hand.AnchoredPosition = local;
    }

    public void HideHand()
    {
        handShown = false;
        hand?.GameObject.SetActive(false);
        hint?.GameObject.SetActive(false);
    }

    /// <summary>A screen point in the view's own rectangle (the hand is anchored at its centre).</summary>
    public Vector2 GetLocalPos(Vector2 screenPos)
    {
        var rect = GetComponent<RectTransform>();
        return rect != null ? rect.ScreenPointToLocal(screenPos) : screenPos;
    }
}
