namespace Sightline.Geometry;

/// <summary>
/// 2D helpers of the ground plane. Angles are degrees in [0, 360) from +x towards +y, except in
/// <see cref="RaySegmentIntersection_Simple"/>, which takes radians. A bound shifted by the tolerance
/// (a0 − EPS, dist + EPS) is computed and compared in double precision with <see cref="EPS"/>; a plain magnitude
/// test (|d| &lt; EPS) compares floats with <see cref="EPS_F"/>, so a difference of 0.00001f is not below it.
/// </summary>
public static class MathUtils
{
    public const double EPS = 1e-05;

    /// <summary>The tolerance as a float, for plain magnitude tests.</summary>
    public const float EPS_F = (float)EPS;

    /// <summary>Degrees to radians, as a float (the factor the game has always used).</summary>
    public const float DEG_TO_RAD = 0.017453292f;

    public const float RAD_TO_DEG = 57.29578f;

    public static float GetNormalizeAngle(Vec2 direction) =>
        NormalizeAngle(MathF.Atan2(direction.y, direction.x) * RAD_TO_DEG);

    public static float NormalizeAngle(float angle)
    {
        // The game has always normalised by adding or subtracting 360 in float until the angle is in range. Below
        // 2^27 each of those steps but the last is exact, so an exact remainder (double % is exact) followed by
        // that one last float step gives the very same result in constant time. Above 2^27 the old steps lost
        // precision (and from about 4e9 on they stopped moving at all); the exact remainder is kept there.
        // An infinite angle has no remainder, so it is refused; NaN falls through.
        if (float.IsInfinity(angle))
            throw new ArgumentOutOfRangeException(nameof(angle), angle, "An angle must not be infinite.");
        if (angle >= 0f && angle < 360f)
            return angle; // already in range, -0 included, as the steps left it
        float r = (float)(angle % 360.0) + 0f; // + 0f: whole negative turns leave -0, the steps left 0
        if (r < 0f)
            r += 360f;
        if (r >= 360f)
            r -= 360f;
        return r;
    }

    /// <summary>Inclusive arc test: a on the shorter arc between a0 and a1, EPS outward.</summary>
    public static bool IsInBetweenAngle(float a, float a0, float a1)
    {
        if (a1 - a0 <= 180f)
            return a >= a0 - EPS && a <= a1 + EPS;
        return a <= a0 + EPS || a >= a1 - EPS;
    }

    /// <summary>Strict arc test: a on the shorter arc between a0 and a1, at least EPS inside both ends.</summary>
    public static bool IsStrictlyInBetweenAngle(float a, float a0, float a1) => IsStrictlyInBetweenAngle(a, a0, a1, EPS);

    /// <summary>The strict arc test with a margin of its own instead of EPS.</summary>
    public static bool IsStrictlyInBetweenAngle(float a, float a0, float a1, double margin)
    {
        if (a1 - a0 <= 180f)
            return a >= a0 + margin && a <= a1 - margin;
        return a <= a0 - margin || a >= a1 + margin;
    }

    public static bool IsCollinear(Vec2 p0, Vec2 p1, Vec2 p2) => MathF.Abs(IsLeft(p0, p1, p2)) < EPS_F;

    public static bool IsOnSegment(Vec2 p, Vec2 p0, Vec2 p1)
    {
        Vec2 d = p1 - p0;
        Vec2 v = p - p0;
        if (!(MathF.Abs(d.x * v.y - d.y * v.x) < EPS_F))
            return false;
        float t = MathF.Abs(d.x) > EPS_F ? v.x / d.x : v.y / d.y;
        return -EPS < t && t < 1.0 + EPS;
    }

    public static float IsLeft(Vec2 p0, Vec2 p1, Vec2 p2) =>
        (p1.x - p0.x) * (p2.y - p0.y) - (p1.y - p0.y) * (p2.x - p0.x);

    public static bool IsSamePoint(Vec2 p0, Vec2 p1) =>
        MathF.Abs(p0.x - p1.x) < EPS_F && MathF.Abs(p0.y - p1.y) < EPS_F;

    public static Vec2 ClosestPointToSegment(Vec2 p, Vec2 p0, Vec2 p1)
    {
        Vec2 d = p1 - p0;
        float k = Vec2.Dot(p - p0, d);
        if (k <= 0f)
            return p0;
        float dd = Vec2.Dot(d, d);
        if (k >= dd)
            return p1;
        return p0 + d * (k / dd);
    }

    /// <summary>
    /// Where the ray from p at <paramref name="angle"/> (radians) meets the line through p0 and p1; for a ray
    /// along that line, the segment end nearer along the ray (or p when both ends lie behind). Not clamped.
    /// </summary>
    public static Vec2 RaySegmentIntersection_Simple(Vec2 p, float angle, Vec2 p0, Vec2 p1)
    {
        Vec2 r = new(MathF.Cos(angle), MathF.Sin(angle));
        Vec2 s = p1 - p0;
        Vec2 w = p0 - p;
        float den = r.y * s.x - r.x * s.y;
        if (MathF.Abs(den) < EPS_F)
        {
            float t0, t1;
            if (MathF.Abs(r.x) > EPS_F)
            {
                t0 = (p0.x - p.x) / r.x;
                t1 = (p1.x - p.x) / r.x;
            }
            else
            {
                t0 = (p0.y - p.y) / r.y;
                t1 = (p1.y - p.y) / r.y;
            }
            return p + r * MathF.Max(MathF.Min(t0, t1), 0f);
        }
        float u = (r.x * w.y - r.y * w.x) / den;
        return p0 + s * u;
    }
}
