using Sightline.Engine.Rendering;

namespace Sightline.Game.Characters.Boosters;

/// <summary>A trail behind the character (a speed boost): emits from the begin, fades out after the end.</summary>
public sealed class TrailVisualEffect : VisualEffect
{
    public TrailRenderer? trail;

    private TrailRenderer? Trail => trail != null ? trail : trail = GetComponentInChildren<TrailRenderer>();

    public override void Begin()
    {
        base.Begin();
        if (Trail != null)
            Trail.emitting = true;
    }

    public override void End()
    {
        base.End();
        if (Trail != null)
            Trail.emitting = false;
    }
}
