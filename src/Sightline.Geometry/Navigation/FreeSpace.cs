namespace Sightline.Geometry.Navigation;

/// <summary>
/// Where a walker may stand: inside the walking rectangle and outside every (grown) wall. Tells whether a point
/// lies inside a wall or beyond the rectangle, and finds the nearest point where it may stand. Works in double
/// over the path finder's own vertices and segments (the wall rings first, the rectangle's four last).
/// </summary>
internal sealed class FreeSpace
{
    private readonly List<Vec2> points;
    private readonly List<IndexPair> segments;
    private readonly int wallSegments;
    private readonly double minX, minY, maxX, maxY;

    public FreeSpace(List<Vec2> points, List<IndexPair> segments, int wallSegments, float minX, float minY, float maxX, float maxY)
    {
        this.points = points;
        this.segments = segments;
        this.wallSegments = wallSegments;
        (this.minX, this.minY, this.maxX, this.maxY) = (minX, minY, maxX, maxY);
    }

    /// <summary>Beyond the walking rectangle by more than <paramref name="margin"/>.</summary>
    private bool IsOutsideRect(double x, double y, double margin) =>
        x < minX - margin || x > maxX + margin || y < minY - margin || y > maxY + margin;

    /// <summary>
    /// Whether the point lies inside a wall, by the winding number of the wall rings (counter-clockwise loops
    /// wind +1, the holes in them −1). Points on a wall line may come out either way.
    /// </summary>
    private bool IsInsideWall(double px, double py)
    {
        int winding = 0;
        for (int i = 0; i < wallSegments; i++)
        {
            IndexPair s = segments[i];
            Vec2 a = points[s.x], b = points[s.y];
            if (a.y <= py)
            {
                if (b.y > py && Cross(a, b, px, py) > 0)
                    winding++;
            }
            else if (b.y <= py && Cross(a, b, px, py) < 0)
            {
                winding--;
            }
        }
        return winding != 0;
    }

    private static double Cross(Vec2 a, Vec2 b, double px, double py) =>
        ((double)b.x - a.x) * (py - a.y) - ((double)b.y - a.y) * (px - a.x);

    private double DistanceToWalls(double px, double py)
    {
        double best = double.MaxValue;
        for (int i = 0; i < wallSegments; i++)
        {
            IndexPair s = segments[i];
            best = Math.Min(best, DistanceToSegment(px, py, points[s.x], points[s.y]));
        }
        return best;
    }

    /// <summary>Euclidean distance from p to the segment a–b, in double.</summary>
    public static double DistanceToSegment(double px, double py, Vec2 a, Vec2 b) => DistanceToSegment(px, py, a.x, a.y, b.x, b.y);

    public static double DistanceToSegment(double px, double py, double ax, double ay, double bx, double by)
    {
        double dx = bx - ax, dy = by - ay;
        double len2 = dx * dx + dy * dy;
        double t = len2 > 0 ? Math.Clamp(((px - ax) * dx + (py - ay) * dy) / len2, 0, 1) : 0;
        double cx = ax + t * dx - px, cy = ay + t * dy - py;
        return Math.Sqrt(cx * cx + cy * cy);
    }

    /// <summary>Free within the tolerance: a point on a wall line, or a hair beyond it, may stand there.</summary>
    internal bool IsFree(double x, double y) =>
        !IsOutsideRect(x, y, MathUtils.EPS) && !(IsInsideWall(x, y) && DistanceToWalls(x, y) > MathUtils.EPS);

    /// <summary>
    /// The nearest point where a walker may stand, when <paramref name="p"/> lies inside a wall or beyond the
    /// walking rectangle; false when p is free already (or, in a level that is wall everywhere, nowhere is).
    /// The nearest free point lies on the nearest piece of a wall or of the rectangle that is inside the
    /// rectangle, or at an end of such a piece: a wall corner, or where a wall crosses the rectangle. Walls do
    /// not overlap, so these are all the candidates.
    /// </summary>
    public bool TryNearestFree(Vec2 p, out Vec2 nearest)
    {
        double px = p.x, py = p.y;
        double nx = px, ny = py;
        nearest = p;
        if (!IsOutsideRect(px, py, 0) && !IsInsideWall(px, py))
            return false;
        double bestDistance = double.MaxValue;
        bool found = false;
        for (int i = 0; i < segments.Count; i++)
        {
            IndexPair s = segments[i];
            if (!ClipToRect(points[s.x], points[s.y], out double ax, out double ay, out double bx, out double by))
                continue;
            double dx = bx - ax, dy = by - ay;
            double len2 = dx * dx + dy * dy;
            double t = len2 > 0 ? Math.Clamp(((px - ax) * dx + (py - ay) * dy) / len2, 0, 1) : 0;
            Consider(ax + t * dx, ay + t * dy);
            Consider(ax, ay);
            Consider(bx, by);
        }
        // A point on the rectangle's edge is put exactly on it, not a rounding step outside.
        nearest = found ? new Vec2((float)Math.Clamp(nx, minX, maxX), (float)Math.Clamp(ny, minY, maxY)) : p;
        return found;

        // PERF: the free test scans every wall, so it runs only for a candidate nearer than the best so far.
        void Consider(double x, double y)
        {
            double d = (x - px) * (x - px) + (y - py) * (y - py);
            if (d >= bestDistance || !IsFree(x, y))
                return;
            bestDistance = d;
            (nx, ny) = (x, y);
            found = true;
        }
    }

    /// <summary>The part of the segment a–b inside the walking rectangle (Liang–Barsky); false when none is.</summary>
    private bool ClipToRect(Vec2 a, Vec2 b, out double ax, out double ay, out double bx, out double by)
    {
        double t0 = 0, t1 = 1, dx = (double)b.x - a.x, dy = (double)b.y - a.y;
        bool inside = Clip(-dx, a.x - minX, ref t0, ref t1) && Clip(dx, maxX - a.x, ref t0, ref t1)
            && Clip(-dy, a.y - minY, ref t0, ref t1) && Clip(dy, maxY - a.y, ref t0, ref t1);
        ax = a.x + t0 * dx;
        ay = a.y + t0 * dy;
        bx = a.x + t1 * dx;
        by = a.y + t1 * dy;
        return inside;
    }

    /// <summary>One Liang–Barsky step: keeps the part of [t0, t1] where p·t ≤ q; false when none is left.</summary>
    internal static bool Clip(double p, double q, ref double t0, ref double t1)
    {
        if (p == 0)
            return q >= 0;
        double r = q / p;
        if (p < 0)
            t0 = Math.Max(t0, r);
        else
            t1 = Math.Min(t1, r);
        return t0 <= t1;
    }
}
