using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sightline.Geometry;

/// <summary>A point or direction on the ground plane: world x is <see cref="x"/>, world z is <see cref="y"/>.</summary>
public struct Vec2 : IEquatable<Vec2>
{
    public float x;
    public float y;

    public Vec2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static readonly Vec2 Zero = new(0f, 0f);

    public readonly float Magnitude => MathF.Sqrt(x * x + y * y);
    public readonly float SqrMagnitude => x * x + y * y;

    /// <summary>Unit vector in the same direction, or zero for a (near) zero vector.</summary>
    public readonly Vec2 Normalized
    {
        get
        {
            float m = Magnitude;
            return m > 1e-12f ? new Vec2(x / m, y / m) : Zero;
        }
    }

    public static float Dot(Vec2 a, Vec2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vec2 a, Vec2 b) => (a - b).Magnitude;

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator -(Vec2 a) => new(-a.x, -a.y);
    public static Vec2 operator *(Vec2 a, float k) => new(a.x * k, a.y * k);
    public static Vec2 operator *(float k, Vec2 a) => new(a.x * k, a.y * k);
    public static Vec2 operator /(Vec2 a, float k) => new(a.x / k, a.y / k);

    // Same layout as Vector2 (two floats), so the conversions are plain reinterpretations.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator Vector2(Vec2 v) => Unsafe.As<Vec2, Vector2>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator Vec2(Vector2 v) => Unsafe.As<Vector2, Vec2>(ref v);

    public readonly bool Equals(Vec2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? obj) => obj is Vec2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public static bool operator ==(Vec2 a, Vec2 b) => a.Equals(b);
    public static bool operator !=(Vec2 a, Vec2 b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({x}, {y})");
}
