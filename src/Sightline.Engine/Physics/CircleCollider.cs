/*
 * Supplies a single disc shape, scaled and placed by the frame it is given; a new radius goes
 * through Change, which has a registered collider rebuilt before the next step or query.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Sightline.Engine.Physics;

/// <summary>A disc in the ground plane (a character's body, a coin, a pickup's volume).</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // Negating the comparison also rejects NaN, which is not > 0.
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The radius of the circle collider on '{Name}' must be a finite number > 0.");
            Change(ref _radius, value);
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        into.Add(new CircleShape(_radius * frame.UniformScale, 1f) { Position = frame.ToBody(Vector2.Zero) });
    }
}
