namespace Sightline.Geometry.Tests.Oracles;

/// <summary>
/// Walls as plain segment loops in double precision, with the tests the brute-force checks need: whether a point
/// lies inside wall material and whether a straight line stays in free space. Nothing here uses the game's code.
/// </summary>
public sealed class WallSet
{
    public readonly List<(double ax, double ay, double bx, double by)> Segments = new();
    public readonly List<(double x, double y)> Vertices = new();
    public readonly double MinX, MinY, MaxX, MaxY;

    public WallSet(IEnumerable<IReadOnlyList<Vec2>> polygons, double minX, double minY, double maxX, double maxY)
    {
        foreach (var poly in polygons)
        {
            for (int i = 0; i < poly.Count; i++)
            {
                Vec2 a = poly[i], b = poly[(i + 1) % poly.Count];
                Segments.Add((a.x, a.y, b.x, b.y));
                Vertices.Add((a.x, a.y));
            }
        }
        (MinX, MinY, MaxX, MaxY) = (minX, minY, maxX, maxY);
        walls = Segments.Select(w =>
        {
            double dx = w.bx - w.ax, dy = w.by - w.ay;
            return new Wall(w.ax, w.ay, w.bx, w.by, Math.Sqrt(dx * dx + dy * dy));
        }).ToArray();
        boundary.Add((minX, minY, minX, maxY));
        boundary.Add((minX, maxY, maxX, maxY));
        boundary.Add((maxX, maxY, maxX, minY));
        boundary.Add((maxX, minY, minX, minY));
    }

    // The rectangle stops rays but is no wall material. Its edges run so that, as for the walls, the floor lies
    // on their right.
    private readonly List<(double ax, double ay, double bx, double by)> boundary = new();

    public IReadOnlyList<(double ax, double ay, double bx, double by)> Boundary => boundary;

    /// <summary>Loops out of a vertex list and segment index pairs (a path finder's or checker's own data).</summary>
    public static List<List<Vec2>> LoopsFrom(IReadOnlyList<Vec2> points, IReadOnlyList<IndexPair> segments, int skipLast)
    {
        var loops = new List<List<Vec2>>();
        List<Vec2>? current = null;
        int start = -1;
        for (int i = 0; i < segments.Count - skipLast; i++)
        {
            if (current == null)
            {
                current = new List<Vec2>();
                start = segments[i].x;
            }
            current.Add(points[segments[i].x]);
            if (segments[i].y == start)
            {
                loops.Add(current);
                current = null;
            }
        }
        return loops;
    }

    // The walls as an array with their lengths, for the tests that run for every query.
    private readonly record struct Wall(double ax, double ay, double bx, double by, double len);
    private readonly Wall[] walls;

    public double DistanceToWalls(double px, double py)
    {
        double best = double.MaxValue;
        foreach (var s in walls)
            best = Math.Min(best, PointSegmentDistance(px, py, (s.ax, s.ay, s.bx, s.by)));
        return best;
    }

    private static double PointSegmentDistance(double px, double py, (double ax, double ay, double bx, double by) s)
    {
        double dx = s.bx - s.ax, dy = s.by - s.ay;
        double len2 = dx * dx + dy * dy;
        double t = len2 > 0 ? Math.Clamp(((px - s.ax) * dx + (py - s.ay) * dy) / len2, 0, 1) : 0;
        double cx = s.ax + t * dx - px, cy = s.ay + t * dy - py;
        return Math.Sqrt(cx * cx + cy * cy);
    }

    /// <summary>Strictly inside wall material (winding number of the loops, holes wound the other way).</summary>
    public bool InMaterial(double px, double py)
    {
        int winding = 0;
        foreach (var s in walls)
        {
            if (s.ay <= py)
            {
                if (s.by > py && Cross(s.ax, s.ay, s.bx, s.by, px, py) > 0)
                    winding++;
            }
            else if (s.by <= py && Cross(s.ax, s.ay, s.bx, s.by, px, py) < 0)
            {
                winding--;
            }
        }
        return winding != 0 && DistanceToWalls(px, py) > 1e-7;
    }

    public bool InRect(double x, double y, double margin) =>
        x > MinX + margin && x < MaxX - margin && y > MinY + margin && y < MaxY - margin;

    private static double Cross(double ax, double ay, double bx, double by, double px, double py) =>
        (bx - ax) * (py - ay) - (by - ay) * (px - ax);

    /// <summary>True when the straight line a-b crosses no wall and never runs through wall material.</summary>
    /// <remarks>
    /// A wall end within <see cref="Touch"/> of the line touches it rather than lying on one side: the walls'
    /// corners are floats, so a corner that a line grazes in exact terms (three corners in a row on the grid) can
    /// land a few tenths of a millionth on either side of it.
    /// </remarks>
    public bool IsClear(double ax, double ay, double bx, double by) => IsClear(ax, ay, bx, by, Touch);

    /// <summary>The same with a touch tolerance of the caller's.</summary>
    public bool IsClear(double ax, double ay, double bx, double by, double tol)
    {
        var ts = contacts ??= new List<double>();
        ts.Clear();
        ts.Add(0);
        ts.Add(1);
        double dx = bx - ax, dy = by - ay;
        double len = Math.Sqrt(dx * dx + dy * dy);
        if (len < 1e-12)
            return true;
        foreach (var s in walls)
        {
            double d1 = Cross(ax, ay, bx, by, s.ax, s.ay) / len;
            double d2 = Cross(ax, ay, bx, by, s.bx, s.by) / len;
            double slen = s.len;
            double d3 = Cross(s.ax, s.ay, s.bx, s.by, ax, ay) / slen;
            double d4 = Cross(s.ax, s.ay, s.bx, s.by, bx, by) / slen;
            if (((d1 > tol && d2 < -tol) || (d1 < -tol && d2 > tol)) && ((d3 > tol && d4 < -tol) || (d3 < -tol && d4 > tol)))
                return false; // proper crossing
            // Wall ends touching the line split it: each piece between contacts is tested on its own.
            if (Math.Abs(d1) <= tol)
                AddContact(ts, ax, ay, dx, dy, len, s.ax, s.ay);
            if (Math.Abs(d2) <= tol)
                AddContact(ts, ax, ay, dx, dy, len, s.bx, s.by);
        }
        ts.Sort();
        for (int i = 0; i + 1 < ts.Count; i++)
        {
            if (ts[i + 1] - ts[i] < 1e-9)
                continue;
            double tm = (ts[i] + ts[i + 1]) / 2;
            if (InMaterial(ax + dx * tm, ay + dy * tm))
                return false;
        }
        return true;
    }

    // The contact buffer of IsClear, one per thread (the exactness tests run side by side).
    [ThreadStatic] private static List<double>? contacts;

    // About one float step at the levels' coordinates (up to 32).
    private const double Touch = 2e-6;

    private static void AddContact(List<double> ts, double ax, double ay, double dx, double dy, double len, double px, double py)
    {
        double t = ((px - ax) * dx + (py - ay) * dy) / (len * len);
        if (t > 0 && t < 1)
            ts.Add(t);
    }

    /// <summary>Inside the rectangle (a rounding step of slack) and not inside wall material: where a walker may stand.</summary>
    public bool IsFree(double x, double y) => InRect(x, y, -1e-9) && !InMaterial(x, y);

    /// <summary>
    /// The nearest free point to p, by brute force: the nearest point of every wall piece and rectangle edge that
    /// lies in the rectangle, and the ends of those pieces (wall corners and where walls cross the rectangle).
    /// The walls never overlap, so the free part of a rectangle edge ends only at such crossings or corners.
    /// </summary>
    public (double x, double y) NearestFree(double px, double py)
    {
        if (IsFree(px, py))
            return (px, py);
        (double x, double y) best = (double.NaN, double.NaN);
        double bestDistance = double.PositiveInfinity;
        void Consider(double x, double y)
        {
            double d = Math.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
            if (d < bestDistance && IsFree(x, y))
                (best, bestDistance) = ((x, y), d);
        }
        foreach (var s in Segments.Concat(boundary))
        {
            if (!ClipToRect(s, out var c))
                continue;
            double dx = c.bx - c.ax, dy = c.by - c.ay;
            double len2 = dx * dx + dy * dy;
            double t = len2 > 0 ? Math.Clamp(((px - c.ax) * dx + (py - c.ay) * dy) / len2, 0, 1) : 0;
            Consider(c.ax + t * dx, c.ay + t * dy);
            Consider(c.ax, c.ay);
            Consider(c.bx, c.by);
        }
        return best;
    }

    /// <summary>How far p lies inside a wall or outside the rectangle: the distance to <see cref="NearestFree"/>.</summary>
    public double Depth(double px, double py)
    {
        var (x, y) = NearestFree(px, py);
        return Math.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
    }

    private bool ClipToRect((double ax, double ay, double bx, double by) s, out (double ax, double ay, double bx, double by) clipped)
    {
        double t0 = 0, t1 = 1, dx = s.bx - s.ax, dy = s.by - s.ay;
        bool Clip(double p, double q)
        {
            if (Math.Abs(p) < 1e-15)
                return q >= 0;
            double r = q / p;
            if (p < 0) t0 = Math.Max(t0, r);
            else t1 = Math.Min(t1, r);
            return t0 <= t1;
        }
        clipped = s;
        if (!(Clip(-dx, s.ax - MinX) && Clip(dx, MaxX - s.ax) && Clip(-dy, s.ay - MinY) && Clip(dy, MaxY - s.ay)))
            return false;
        clipped = (s.ax + t0 * dx, s.ay + t0 * dy, s.ax + t1 * dx, s.ay + t1 * dy);
        return true;
    }

    /// <summary>
    /// Distance along the ray from p at angle (radians) to the nearest wall, or infinity. A viewer on a wall (a
    /// rounding step from it, either side) is stopped at once by a ray into that wall.
    /// </summary>
    public double CastRay(double px, double py, double angle)
    {
        double rx = Math.Cos(angle), ry = Math.Sin(angle);
        double best = double.PositiveInfinity;
        foreach (var s in Segments.Concat(boundary))
        {
            double sx = s.bx - s.ax, sy = s.by - s.ay;
            double slen = Math.Sqrt(sx * sx + sy * sy);
            double along = ((px - s.ax) * sx + (py - s.ay) * sy) / (slen * slen);
            // The floor lies on the right of a wall: (sy, -sx) points into it.
            if (Math.Abs(Cross(s.ax, s.ay, s.bx, s.by, px, py)) / slen < 1e-6 && along >= 0 && along <= 1 && rx * sy - ry * sx < 0)
                return 0;
            double den = rx * sy - ry * sx;
            if (Math.Abs(den) < 1e-12)
                continue;
            double wx = s.ax - px, wy = s.ay - py;
            double t = (wx * sy - wy * sx) / den;
            double u = (wx * ry - wy * rx) / den;
            if (t >= 0 && u >= -1e-9 && u <= 1 + 1e-9)
                best = Math.Min(best, t);
        }
        return best;
    }
}
