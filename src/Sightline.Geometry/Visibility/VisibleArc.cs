namespace Sightline.Geometry.Visibility;

/// <summary>
/// A visible piece of wall seen from a point: the angles (from, to) in degrees (from ≤ to, never crossing 0),
/// with the wall points in direction 'to' (<see cref="leftPoint"/>) and 'from' (<see cref="rightPoint"/>).
/// </summary>
public struct VisibleArc
{
    public Vec2 angleRange;
    public Vec2 leftPoint;
    public Vec2 rightPoint;

    public VisibleArc(Vec2 angleRange, Vec2 p, Vec2 p0, Vec2 p1)
    {
        this.angleRange = angleRange;
        rightPoint = MathUtils.RaySegmentIntersection_Simple(p, angleRange.x * MathUtils.DEG_TO_RAD, p0, p1);
        leftPoint = MathUtils.RaySegmentIntersection_Simple(p, angleRange.y * MathUtils.DEG_TO_RAD, p0, p1);
    }

    public override readonly string ToString() => $"[{angleRange.x}, {angleRange.y}] {rightPoint} -> {leftPoint}";
}
