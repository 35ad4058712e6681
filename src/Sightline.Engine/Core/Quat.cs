using System.Numerics;

namespace Sightline.Engine;

/// <summary>
/// Rotation helpers in degrees. Euler angles apply z, then x, then y (roll, pitch, yaw); yaw turns about world
/// up, and yaw 0 faces +z, yaw 90 faces +x.
/// </summary>
public static class Quat
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>The euler angles of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        double w = q.W, x = q.X, y = q.Y, z = q.Z;
        double ex, ey, ez;
        var sinX = 2.0 * (w * x - y * z);
        if (Math.Abs(sinX) >= 0.9999995)
        {
            // Looking straight up or down: yaw and roll turn about the same axis, so it all goes into yaw.
            ex = Math.CopySign(Math.PI / 2.0, sinX);
            ey = Math.Atan2(2.0 * (w * y - x * z), 1.0 - 2.0 * (y * y + z * z));
            ez = 0.0;
        }
        else
        {
            ex = Math.Asin(sinX);
            ey = Math.Atan2(2.0 * (w * y + x * z), 1.0 - 2.0 * (x * x + y * y));
            ez = Math.Atan2(2.0 * (w * z + x * y), 1.0 - 2.0 * (x * x + z * z));
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(Normalize((float)(ex * toDeg)), Normalize((float)(ey * toDeg)), Normalize((float)(ez * toDeg)));
    }

    /// <summary>A rotation whose forward (+z) is <paramref name="forward"/> and whose up is as near <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The yaw of a direction in degrees, [0, 360): 0 along +z, 90 along +x.</summary>
    public static float YawOf(Vector3 direction) => Normalize(MathF.Atan2(direction.X, direction.Z) * Rad2Deg);

    /// <summary>Angle in [0, 360).</summary>
    public static float Normalize(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0)
            d += 360f;
        return d >= 360f ? 0f : d;
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }
}
