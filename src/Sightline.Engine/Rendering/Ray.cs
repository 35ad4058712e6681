using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the horizontal plane at height y; false when it runs parallel or away.</summary>
    public bool IntersectHorizontalPlane(float y, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-6f)
            return false;
        var t = (y - Origin.Y) / Direction.Y;
        if (t < 0)
            return false;
        point = GetPoint(t);
        return true;
    }
}
