using System.Numerics;

namespace Sightline.Engine;

/// <summary>The small float helpers frame code keeps needing (angles in degrees).</summary>
public static class Mathf
{
    public const float Epsilon = 1e-6f;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where v lies between a and b, 0..1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Moves current toward target by at most maxDelta, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>The shortest signed turn from one angle to another, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Turns current toward target the short way by at most maxDelta degrees.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        return MathF.Abs(delta) <= maxDelta ? current + delta : current + MathF.Sign(delta) * maxDelta;
    }

    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>v wrapped into [0, length), in constant time for every finite v.</summary>
    public static float Repeat(float v, float length)
    {
        // PERF: the float formula is exact while the count of whole lengths fits a float's mantissa, which is
        // every angle play makes. A huge v (a data line's 3e10 degrees), whose count the float division loses,
        // and a quotient rounded up to the next whole length take the exact remainder in double instead.
        if (MathF.Abs(v) < length * 4194304f)
        {
            var r = v - MathF.Floor(v / length) * length;
            if (r >= 0f && r < length)
                return r;
        }
        var exact = v % (double)length;
        if (exact < 0.0)
            exact += length;
        var wrapped = (float)exact;
        return wrapped >= length ? 0f : wrapped;
    }

    public static float PingPong(float v, float length)
    {
        var r = Repeat(v, length * 2f);
        return length - MathF.Abs(r - length);
    }

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>Moves a point toward a target by at most maxDistance, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        var length = d.Length();
        return length <= maxDistance || length == 0f ? target : current + d / length * maxDistance;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var d = target - current;
        var length = d.Length();
        return length <= maxDistance || length == 0f ? target : current + d / length * maxDistance;
    }
}
