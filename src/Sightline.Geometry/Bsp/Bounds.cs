namespace Sightline.Geometry.Bsp;

/// <summary>An axis-aligned box grown point by point; empty (min above max) until the first point.</summary>
internal struct Bounds
{
    public Vec2 min;
    public Vec2 max;

    public Bounds()
    {
        min = new Vec2(float.PositiveInfinity, float.PositiveInfinity);
        max = new Vec2(float.NegativeInfinity, float.NegativeInfinity);
    }

    /// <summary>A box that holds every point.</summary>
    public static Bounds Everywhere => new()
    {
        min = new Vec2(float.NegativeInfinity, float.NegativeInfinity),
        max = new Vec2(float.PositiveInfinity, float.PositiveInfinity),
    };

    public void Add(Vec2 p)
    {
        min = new Vec2(MathF.Min(min.x, p.x), MathF.Min(min.y, p.y));
        max = new Vec2(MathF.Max(max.x, p.x), MathF.Max(max.y, p.y));
    }

    /// <summary>
    /// Widens the box by margin plus a float step's worth of its own coordinates, so the margin still stands
    /// where the coordinates are large.
    /// </summary>
    public void Widen(float margin)
    {
        float scale = MathF.Max(MathF.Max(MathF.Abs(min.x), MathF.Abs(max.x)), MathF.Max(MathF.Abs(min.y), MathF.Abs(max.y)));
        float m = margin + 1e-5f * scale;
        min = new Vec2(min.x - m, min.y - m);
        max = new Vec2(max.x + m, max.y + m);
    }
}
