using System.Numerics;
using Sightline.Engine;

namespace Sightline.Desktop.Demo;

/// <summary>Slides two door panels apart and back together, over and over.</summary>
public sealed class DemoDoors : Behaviour
{
    public Transform? left;
    public Transform? right;
    public float period = 4f;
    public float travel = 0.8f;

    private float _time;

    protected override void Update()
    {
        base.Update();
        _time += Time.DeltaTime;
        // Closed, opening, open, closing: a smooth step each way.
        var phase = _time % period / period;
        var open = Math.Clamp(MathF.Min(phase, 1 - phase) * 4f - 0.5f, 0f, 1f);
        open = open * open * (3 - 2 * open);
        if (left != null)
            left.LocalPosition = new Vector3(-0.45f - travel * open, left.LocalPosition.Y, left.LocalPosition.Z);
        if (right != null)
            right.LocalPosition = new Vector3(0.45f + travel * open, right.LocalPosition.Y, right.LocalPosition.Z);
    }
}
