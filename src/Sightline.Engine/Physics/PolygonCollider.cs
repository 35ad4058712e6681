/*
 * Turns a checked outline into the convex shapes the physics library accepts. Setting Points
 * stores a copy and calls ShapeChanged. BuildShapes maps that copy into body space through the
 * ShapeFrame and appends one polygon, or several when the outline is concave or has too many
 * vertices.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Sightline.Engine.Physics;

/// <summary>
/// A simple polygon in the ground plane, points as (x, z) in its object's space, either winding. Concave outlines
/// (walls) are cut into convex pieces, but count as one collider in every query.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] _points = Array.Empty<Vector2>();

    public Vector2[] Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // An empty array passes and gives no shape; one or two points are refused.
            if (value.Length is > 0 and < 3)
                throw new ArgumentException($"The polygon collider on '{Name}' needs at least 3 points, it got {value.Length}.", nameof(value));
            foreach (var p in value)
            {
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                    throw new ArgumentException($"The polygon collider on '{Name}' has a point that is not a finite number.", nameof(value));
            }
            _points = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        if (_points.Length < 3)
            return;
        var outline = new Vertices(_points.Length);
        foreach (var p in _points)
            outline.Add(frame.ToBody(p));
        // Measured after the frame's scale, so an outline flattened by a zero scale throws here
        // too. The sign only tells the winding.
        if (MathF.Abs(outline.GetSignedArea()) < 1e-8f)
            throw new InvalidOperationException($"The polygon collider on '{Name}' has no area.");
        // Clockwise input or a mirroring negative scale arrives reversed, and the convex test and
        // ear clipping expect counter-clockwise order.
        outline.ForceCounterClockWise();
        if (outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && outline.IsConvex())
        {
            into.Add(new PolygonShape(outline, 1f));
            return;
        }
        foreach (var piece in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Earclip))
        {
            // Cutting can leave slivers with almost no area, which make no usable polygon.
            if (MathF.Abs(piece.GetSignedArea()) > 1e-8f)
                into.Add(new PolygonShape(piece, 1f));
        }
    }
}
