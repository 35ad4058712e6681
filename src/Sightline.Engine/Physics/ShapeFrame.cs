using System.Numerics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sightline.Engine.Physics;

// Where a collider's local ground points land in the space of the body that carries it: the collider's centre,
// scale and pose, seen from the body's pose.
internal readonly struct ShapeFrame
{
    private readonly AVec2 _offset;      // collider origin in body space
    private readonly float _angle;       // collider rotation in body space
    private readonly Vector2 _scale;     // the collider object's (x, z) scale
    private readonly Vector2 _center;    // the collider's own centre, in its object's space

    public ShapeFrame(AVec2 offset, float angle, Vector2 scale, Vector2 center)
    {
        _offset = offset;
        _angle = angle;
        _scale = scale;
        _center = center;
    }

    public static ShapeFrame Between(Transform body, Transform collider, Vector3 center)
    {
        var bodyPos = GroundPlane.ToSim(body.Position);
        var bodyAngle = GroundPlane.YawToAngle(body.Yaw);
        var colliderAngle = GroundPlane.YawToAngle(collider.Yaw);
        var offset = GroundPlane.Rotate(GroundPlane.ToSim(collider.Position) - bodyPos, -bodyAngle);
        var scale = collider.LossyScale;
        return new ShapeFrame(offset, colliderAngle - bodyAngle, new Vector2(scale.X, scale.Z), new Vector2(center.X, center.Z));
    }

    /// <summary>The largest ground scale, for round shapes.</summary>
    public float UniformScale => MathF.Max(MathF.Abs(_scale.X), MathF.Abs(_scale.Y));

    public AVec2 ToBody(Vector2 local)
    {
        var p = (local + _center) * _scale;
        return _offset + GroundPlane.Rotate(new AVec2(p.X, p.Y), _angle);
    }
}
