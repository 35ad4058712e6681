using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// One named interface animation ("Show", "Hide"): over <see cref="Duration"/> seconds it moves the canvas
/// group's alpha, the uniform scale and the offset from the rest position from their "from" to their "to"
/// values. Tracks left null are not touched. The alpha may follow an ease of its own (a number that rises and
/// fades stays readable while it rises when its fade eases in).
/// </summary>
public sealed class TweenClip
{
    public string Name { get; set; } = "";
    public float Duration { get; set; } = 0.25f;
    public TweenEase Ease { get; set; } = TweenEase.EaseOut;
    public TweenEase? AlphaEase { get; set; }
    public float? AlphaFrom { get; set; }
    public float? AlphaTo { get; set; }
    public float? ScaleFrom { get; set; }
    public float? ScaleTo { get; set; }
    public Vector2? OffsetFrom { get; set; }
    public Vector2? OffsetTo { get; set; }

    public static float Evaluate(TweenEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            TweenEase.EaseIn => t * t,
            TweenEase.EaseOut => 1f - (1f - t) * (1f - t),
            TweenEase.EaseInOut => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            TweenEase.BackOut => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f),
            _ => t,
        };
    }
}
