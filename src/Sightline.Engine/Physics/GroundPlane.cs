using System.Numerics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sightline.Engine.Physics;

// The physics world is the ground plane: world (x, z) is the simulation's (x, y). A yaw (degrees, clockwise seen
// from above, 0 along +z) is a counter-clockwise simulation angle in radians with the opposite sign.
internal static class GroundPlane
{
    public static AVec2 ToSim(Vector3 p) => new(p.X, p.Z);

    public static AVec2 ToSim(Vector2 p) => new(p.X, p.Y);

    public static Vector2 ToGround(AVec2 p) => new(p.X, p.Y);

    public static Vector3 ToWorld(AVec2 p, float y) => new(p.X, y, p.Y);

    public static float YawToAngle(float yawDegrees) => -yawDegrees * (MathF.PI / 180f);

    public static float AngleToYaw(float angle)
    {
        var yaw = -angle * (180f / MathF.PI) % 360f;
        return yaw < 0f ? yaw + 360f : yaw;
    }

    public static AVec2 Rotate(AVec2 v, float angle)
    {
        var c = MathF.Cos(angle);
        var s = MathF.Sin(angle);
        return new AVec2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
