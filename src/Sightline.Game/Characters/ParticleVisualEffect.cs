using Sightline.Engine.Rendering;

namespace Sightline.Game.Characters;

/// <summary>A visual effect made of a particle emitter: emits from the begin, stops at the end.</summary>
public sealed class ParticleVisualEffect : VisualEffect
{
    public ParticleSystem? particles;

    private ParticleSystem? Emitter => particles != null ? particles : particles = GetComponentInChildren<ParticleSystem>();

    public override void Begin()
    {
        base.Begin();
        Emitter?.Play();
    }

    public override void End()
    {
        base.End();
        Emitter?.Stop();
    }
}
