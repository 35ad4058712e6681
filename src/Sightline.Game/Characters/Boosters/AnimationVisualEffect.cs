using Sightline.Engine;

namespace Sightline.Game.Characters.Boosters;

/// <summary>A look played by an animator: the trigger "Begin" at the begin, "End" at the end.</summary>
public sealed class AnimationVisualEffect : VisualEffect
{
    public Animator? animator;

    private Animator? Animator => animator != null ? animator : animator = GetComponentInChildren<Animator>();

    public override void Begin()
    {
        base.Begin();
        Animator?.SetTrigger("Begin");
    }

    public override void End()
    {
        base.End();
        Animator?.SetTrigger("End");
    }
}
