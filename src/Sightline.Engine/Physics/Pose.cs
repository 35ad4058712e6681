using System.Numerics;

namespace Sightline.Engine.Physics;

// A transform's world position and rotation, compared exactly: a transform that differs from what physics last
// saw was moved by game code and leads the body.
// PERF: rotations are compared as quaternions; the yaw (a trig call) is worked out only when something moved.
internal readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static Pose Of(Transform t) => new(t.Position, t.Rotation);

    public float X => Position.X;

    public float Z => Position.Z;

    public float Yaw => Quat.YawOf(Vector3.Transform(Vector3.UnitZ, Rotation));
}
