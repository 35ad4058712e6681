using Sightline.Engine;

namespace Sightline.Game.UI.Hud;

/// <summary>
/// Starting a widget's animation by its trigger. The widget animators name the state a trigger leads to after the
/// trigger ("Run" leads to "Run"), so a trigger fired while that state plays restarts it, which a transition alone
/// would not (a state has no transition into itself).
/// </summary>
public static class WidgetAnimation
{
    public static void Fire(Animator? animator, string trigger)
    {
        if (animator == null)
            return;
        if (animator.IsInState(trigger))
        {
            animator.ResetTrigger(trigger);
            animator.Play(trigger);
        }
        else
        {
            animator.SetTrigger(trigger);
        }
    }

    /// <summary>Plays a state from its start (a pooled widget that is shown again).</summary>
    public static void Restart(Animator? animator, string state)
    {
        if (animator != null && animator.HasState(state))
            animator.Play(state);
    }
}
