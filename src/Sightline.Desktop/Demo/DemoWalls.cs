using System.Numerics;

namespace Sightline.Desktop.Demo;

/// <summary>The demo room's walls as boxes on the ground (x/z), for sight lines and walking.</summary>
public sealed class DemoWalls
{
    private readonly List<(Vector2 Min, Vector2 Max)> _boxes = new();

    public int Count => _boxes.Count;

    public (Vector2 Min, Vector2 Max) this[int i] => _boxes[i];

    public void Add(Vector2 center, Vector2 size) => _boxes.Add((center - size * 0.5f, center + size * 0.5f));

    /// <summary>Distance along the unit direction to the first wall, or maxDistance when none is nearer.</summary>
    public float Cast(Vector2 origin, Vector2 direction, float maxDistance)
    {
        var best = maxDistance;
        foreach (var (min, max) in _boxes)
        {
            // Slab test of the ray against one box.
            var tMin = 0f;
            var tMax = best;
            if (!Slab(origin.X, direction.X, min.X, max.X, ref tMin, ref tMax) ||
                !Slab(origin.Y, direction.Y, min.Y, max.Y, ref tMin, ref tMax))
                continue;
            best = MathF.Min(best, tMin);
        }
        return best;
    }

    public bool IsInside(Vector2 point, float margin)
    {
        foreach (var (min, max) in _boxes)
        {
            if (point.X > min.X - margin && point.X < max.X + margin && point.Y > min.Y - margin && point.Y < max.Y + margin)
                return true;
        }
        return false;
    }

    private static bool Slab(float origin, float direction, float min, float max, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(direction) < 1e-8f)
            return origin >= min && origin <= max;
        var t1 = (min - origin) / direction;
        var t2 = (max - origin) / direction;
        if (t1 > t2)
            (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }
}
