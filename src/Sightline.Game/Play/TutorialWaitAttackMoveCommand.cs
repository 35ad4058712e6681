using System.Numerics;
using Sightline.Game.Play.Autoplay;
using Sightline.Game.UI;
using Sightline.Game.UI.Hud;

namespace Sightline.Game.Play;

/// <summary>
/// Waits until the player switches the attack move on with the HUD's button, where the hand points; the next
/// walk of the script is then an attack move.
/// </summary>
public sealed class TutorialWaitAttackMoveCommand : TutorialWaitCommand
{
    /// <summary>The HUD button's handler, by which the hand finds it.</summary>
    public const string BUTTON_METHOD = "SetAttackMove";

    public TutorialWaitAttackMoveCommand(Tutorial tutorial) : base(tutorial) { }

    private static bool TryFindButton(out Vector2 screen)
    {
        screen = default;
        if (!UIManager.HasInstance)
            return false;
        var views = UIManager.Instance.GetViews(UILayer.FOREGROUND);
        for (var i = views.Count - 1; i >= 0; i--)
        {
            if (views[i] is HUDView hud && AutoplayButtons.TryFind(hud.GameObject, BUTTON_METHOD, out screen))
                return true;
        }
        return false;
    }

    /// <summary>The hint shown with the hand.</summary>
    public const string HINT = "TUTORIAL_ATTACK_MOVE";

    // The HUD may come up after the step begins: the hand is shown once the button is found.
    private bool _shown;

    public override void Begin()
    {
        base.Begin();
        Point();
    }

    private void Point()
    {
        if (!TryFindButton(out var screen))
            return;
        if (_shown)
            tutorial.SetHandPosition(screen);
        else
            tutorial.ShowHand(screen, HINT);
        _shown = true;
    }

    public override void End()
    {
        base.End();
        tutorial.HideHand();
    }

    public override bool Update(float dt)
    {
        Point();
        return tutorial.game.attackMove;
    }
}
