namespace Sightline.Engine.Physics;

// A ground position and yaw, compared exactly: a transform that differs from what physics last saw was moved by
// game code and leads the body.
internal readonly record struct Pose(float X, float Z, float Yaw)
{
    public static Pose Of(Transform t)
    {
        var p = t.Position;
        return new Pose(p.X, p.Z, t.Yaw);
    }
}
