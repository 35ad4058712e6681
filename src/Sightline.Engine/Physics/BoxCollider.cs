using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Sightline.Engine.Physics;

/// <summary>A rectangle in the ground plane; <see cref="Size"/> x and z are its sides, y is kept for looks.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0f) || !(value.Z > 0f) || float.IsInfinity(value.X) || float.IsInfinity(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The box collider on '{Name}' needs finite x and z sides > 0.");
            Change(ref _size, value);
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        var hx = _size.X * 0.5f;
        var hz = _size.Z * 0.5f;
        var corners = new Vertices(4)
        {
            frame.ToBody(new Vector2(-hx, -hz)),
            frame.ToBody(new Vector2(hx, -hz)),
            frame.ToBody(new Vector2(hx, hz)),
            frame.ToBody(new Vector2(-hx, hz)),
        };
        corners.ForceCounterClockWise(); // a mirrored scale turns the winding over
        into.Add(new PolygonShape(corners, 1f));
    }
}
