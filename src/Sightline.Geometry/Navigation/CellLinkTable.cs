namespace Sightline.Geometry.Navigation;

/// <summary>
/// Quick answers for the path finder, worked out per 1 m floor cell when the level is loaded: which graph corners a
/// point in the cell may link to (all but those inside their own cone, or behind one wall, from the whole cell),
/// which walls may stand between the cell and each of them, which wall lines pass near the cell, and whether the
/// whole cell is open floor. A query point that keeps <see cref="MARGIN"/> from every wall line near it is linked,
/// and a straight line between two such points is judged, by a few exact tests in double; where any wall, corner
/// or wall line comes nearer than the margin the answer is "unsure" and the path finder asks the wall tree. The
/// margin is a hundred times the wall tree's tolerance (and its float rounding) over the longest sight line of a
/// level, so wherever a quick answer is given it is the one the wall tree gives.
/// </summary>
internal sealed class CellLinkTable
{
    /// <summary>How far a quick answer keeps from every wall, corner and wall line, in metres.</summary>
    public const double MARGIN = 1e-3;

    // The table is worked out with twice the margin, so what it rules out for a whole cell is ruled out by more
    // than the margin for every point in it.
    private const double BUILD_MARGIN = 2 * MARGIN;

    // The largest floor, and the most cell-corner-wall tests, worked out at load (the biggest shipped level
    // takes under 4 million).
    private const int MAX_CELLS = 1 << 16;
    private const double MAX_BUILD_WORK = 6e7;

    public enum Sight { Clear, Blocked, Unsure }

    private readonly Vec2[] points;
    private readonly Vec2[] angleLimits;
    private readonly int columns;
    private readonly double rectMinX, rectMinY, rectMaxX, rectMaxY;
    private readonly int rows;

    // Each wall segment in double: its ends, its unit normal and length, and its box in float (PERF: a flat
    // array each, so the box test over every wall is a tight loop).
    private readonly Wall[] wall;

    private struct Wall
    {
        public int a, b;
        public double ax, ay, bx, by, nx, ny;
        public float minX, maxX, minY, maxY;
    }

    private readonly int[] lineStart, lines;
    // The walls that come within the build margin of each cell, for walking a straight line cell by cell.
    private readonly int[] wallStart, walls;
    private readonly int[] wallStamp;
    private int stamp;
    private readonly int[] candidateStart, candidates, blockerStart, blockers;
    // Whether a candidate corner passes the linking tangent test from every point of its cell.
    private readonly bool[] tangentThroughout;
    private readonly bool[] openCell;

    // Scratch for building.
    private readonly (double x, double y)[] boxCorners = new (double, double)[4];
    private readonly (double x, double y)[] hullPoints = new (double, double)[5];

    /// <summary>
    /// Works the table out from the walls: the vertices, the wall segments (the walking rectangle's four last), which
    /// vertices are graph corners and each corner's cone. Takes copies of its own, so it can be built on another
    /// thread while the level plays.
    /// </summary>
    public CellLinkTable(IReadOnlyList<Vec2> vertices, IReadOnlyList<IndexPair> segmentList, IReadOnlyList<bool> isGraphNode,
        IReadOnlyList<Vec2> cones, float width, float height, float radius)
    {
        points = vertices.ToArray();
        angleLimits = cones.Take(points.Length).ToArray();
        IndexPair[] segments = segmentList.ToArray();
        var freeSpace = new FreeSpace(points.ToList(), segments.ToList(), segments.Length - 4, radius, radius, width - radius, height - radius);
        (rectMinX, rectMinY, rectMaxX, rectMaxY) = (radius + MARGIN, radius + MARGIN, width - radius - MARGIN, height - radius - MARGIN);
        int n = segments.Length;
        var graphCorners = Enumerable.Range(0, points.Length).Where(i => isGraphNode[i]).ToArray();
        // A level too big to work out at load gets no table: every query then asks the wall tree.
        double cellCount = Math.Ceiling((double)width) * Math.Ceiling((double)height);
        if (cellCount >= 1 && cellCount <= MAX_CELLS && cellCount * Math.Max(1, graphCorners.Length) * Math.Max(1, n) <= MAX_BUILD_WORK)
        {
            columns = (int)MathF.Ceiling(width);
            rows = (int)MathF.Ceiling(height);
        }
        // PERF: what the tests read of a wall lies together.
        wall = new Wall[n];
        for (int i = 0; i < n; i++)
        {
            Vec2 a = points[segments[i].x], b = points[segments[i].y];
            double dx = (double)b.x - a.x, dy = (double)b.y - a.y, len = Math.Sqrt(dx * dx + dy * dy);
            wall[i] = new Wall
            {
                a = segments[i].x, b = segments[i].y, ax = a.x, ay = a.y, bx = b.x, by = b.y,
                nx = len > 0 ? dy / len : 0, ny = len > 0 ? -dx / len : 0,
                minX = MathF.Min(a.x, b.x), maxX = MathF.Max(a.x, b.x), minY = MathF.Min(a.y, b.y), maxY = MathF.Max(a.y, b.y),
            };
        }

        int cells = columns * rows;
        lineStart = new int[cells + 1];
        wallStart = new int[cells + 1];
        wallStamp = new int[n];
        var wallList = new List<int>();
        candidateStart = new int[cells + 1];
        openCell = new bool[cells];
        var lineList = new List<int>();
        var candidateList = new List<int>();
        var tangentList = new List<bool>();
        var blockerStartList = new List<int> { 0 };
        var blockerList = new List<int>();
        var hull = new List<(double x, double y)>(8);
        for (int cell = 0; cell < cells; cell++)
        {
            double x0 = cell % columns, y0 = cell / columns, x1 = x0 + 1, y1 = y0 + 1;
            lineStart[cell] = lineList.Count;
            wallStart[cell] = wallList.Count;
            candidateStart[cell] = candidateList.Count;
            for (int i = 0; i < n; i++)
            {
                if (LineNearBox(i, x0, y0, x1, y1))
                    lineList.Add(i);
                if (SegmentNearBox(i, x0 - BUILD_MARGIN, y0 - BUILD_MARGIN, x1 + BUILD_MARGIN, y1 + BUILD_MARGIN))
                    wallList.Add(i);
            }
            openCell[cell] = wallList.Count == wallStart[cell] && freeSpace.IsFree((x0 + x1) / 2, (y0 + y1) / 2);
            foreach (int k in graphCorners)
            {
                if (!MayLink(k, x0, y0, x1, y1, hull, blockerList, out bool tangent))
                    continue;
                candidateList.Add(k);
                tangentList.Add(tangent);
                blockerStartList.Add(blockerList.Count);
            }
        }
        lineStart[cells] = lineList.Count;
        wallStart[cells] = wallList.Count;
        walls = wallList.ToArray();
        candidateStart[cells] = candidateList.Count;
        lines = lineList.ToArray();
        candidates = candidateList.ToArray();
        tangentThroughout = tangentList.ToArray();
        blockerStart = blockerStartList.ToArray();
        blockers = blockerList.ToArray();
    }

    /// <summary>The cell a point lies in, or −1 off the floor.</summary>
    private int CellOf(Vec2 p)
    {
        if (!(p.x >= 0f && p.y >= 0f))
            return -1;
        int cx = (int)p.x, cy = (int)p.y;
        return cx < columns && cy < rows ? cx + cy * columns : -1;
    }

    /// <summary>Whether p lies in a cell that is open floor throughout, the margin away from every wall.</summary>
    public bool InOpenCell(Vec2 p)
    {
        int cell = CellOf(p);
        return cell >= 0 && openCell[cell];
    }

    /// <summary>
    /// Whether p lies inside the walking rectangle and keeps the margin from every wall line that passes its cell.
    /// (Points inside a wall are never asked about: the path finder steps out of walls first.)
    /// </summary>
    private bool KeepsClearOfLines(Vec2 p, out int cell)
    {
        cell = CellOf(p);
        if (cell < 0 || !(p.x > rectMinX && p.x < rectMaxX && p.y > rectMinY && p.y < rectMaxY))
            return false;
        for (int i = lineStart[cell]; i < lineStart[cell + 1]; i++)
        {
            int s = lines[i];
            if (Math.Abs((p.x - wall[s].ax) * wall[s].nx + (p.y - wall[s].ay) * wall[s].ny) <= MARGIN)
                return false;
        }
        return true;
    }

    /// <summary>Whether the straight walk from a to b is clear of every wall, blocked by one, or too near one to tell.</summary>
    public Sight StraightSight(Vec2 a, Vec2 b)
    {
        if (!KeepsClearOfLines(a, out _) || !KeepsClearOfLines(b, out _))
            return Sight.Unsure;
        double px = a.x, py = a.y, qx = b.x, qy = b.y;
        double len = Math.Sqrt((qx - px) * (qx - px) + (qy - py) * (qy - py));
        if (len <= MARGIN)
            return Sight.Unsure;
        // PERF: only the walls near the cells the line passes through are tested, each once (by a stamp).
        if (++stamp == int.MaxValue)
        {
            Array.Clear(wallStamp);
            stamp = 1;
        }
        Sight sight = Sight.Clear;
        double dx = qx - px, dy = qy - py;
        int rowLo = Math.Max(0, (int)Math.Floor(Math.Min(py, qy) - MARGIN));
        int rowHi = Math.Min(rows - 1, (int)Math.Floor(Math.Max(py, qy) + MARGIN));
        for (int row = rowLo; row <= rowHi; row++)
        {
            // The part of the line within this row (and the margin around it), as a range of x.
            double t0 = 0, t1 = 1;
            if (dy != 0)
            {
                double ta = (row - MARGIN - py) / dy, tb = (row + 1 + MARGIN - py) / dy;
                t0 = Math.Max(0, Math.Min(ta, tb));
                t1 = Math.Min(1, Math.Max(ta, tb));
                if (t0 > t1)
                    continue;
            }
            double xa = px + t0 * dx, xb = px + t1 * dx;
            int colLo = Math.Max(0, (int)Math.Floor(Math.Min(xa, xb) - MARGIN));
            int colHi = Math.Min(columns - 1, (int)Math.Floor(Math.Max(xa, xb) + MARGIN));
            for (int col = colLo; col <= colHi; col++)
            {
                int cell = col + row * columns;
                for (int j = wallStart[cell]; j < wallStart[cell + 1]; j++)
                {
                    int i = walls[j];
                    if (wallStamp[i] == stamp)
                        continue;
                    wallStamp[i] = stamp;
                    switch (Classify(px, py, qx, qy, len, i))
                    {
                        case Clearance.Near:
                            return Sight.Unsure;
                        case Clearance.Crosses:
                            sight = Sight.Blocked;
                            break;
                    }
                }
            }
        }
        return sight;
    }

    /// <summary>
    /// Fills <paramref name="list"/> with the graph corners q links to, in vertex order; false (and the list empty)
    /// when q comes too near a wall line to tell.
    /// </summary>
    public bool TryLink(Vec2 q, List<PathEdge> list)
    {
        list.Clear();
        if (!KeepsClearOfLines(q, out int cell))
            return false;
        double px = q.x, py = q.y;
        for (int c = candidateStart[cell]; c < candidateStart[cell + 1]; c++)
        {
            int k = candidates[c];
            Vec2 pk = points[k];
            // The tangent test in float on the very direction the wall tree's linking uses (PERF: not where the
            // whole cell passes it by a clear angle).
            if (!tangentThroughout[c] && !PathFinder.IsNearlyTangent(angleLimits[k], MathUtils.NormalizeAngle(MathUtils.GetNormalizeAngle(pk - q) + 180f)))
                continue;
            double len = Math.Sqrt((pk.x - px) * (pk.x - px) + (pk.y - py) * (pk.y - py));
            bool near = false, blocked = false;
            for (int j = blockerStart[c]; j < blockerStart[c + 1] && !blocked; j++)
            {
                Clearance r = Classify(px, py, pk.x, pk.y, len, blockers[j]);
                blocked = r == Clearance.Crosses;
                near |= r == Clearance.Near;
            }
            if (blocked)
                continue;
            if (near)
            {
                list.Clear();
                return false;
            }
            list.Add(new PathEdge(k, Vec2.Distance(pk, q)));
        }
        return true;
    }

    private enum Clearance { Misses, Crosses, Near }

    /// <summary>
    /// The line p–q against wall segment s: it misses the wall by more than the margin, crosses it with every end
    /// more than the margin from the other's line, or comes nearer than that.
    /// </summary>
    private Clearance Classify(double px, double py, double qx, double qy, double len, int s)
    {
        ref readonly Wall w = ref wall[s];
        double d1 = (px - w.ax) * w.nx + (py - w.ay) * w.ny;
        double d2 = (qx - w.ax) * w.nx + (qy - w.ay) * w.ny;
        if (d1 > MARGIN && d2 > MARGIN || d1 < -MARGIN && d2 < -MARGIN)
            return Clearance.Misses;
        double ux = qx - px, uy = qy - py;
        double d3 = (ux * (w.ay - py) - uy * (w.ax - px)) / len;
        double d4 = (ux * (w.by - py) - uy * (w.bx - px)) / len;
        if (d3 > MARGIN && d4 > MARGIN || d3 < -MARGIN && d4 < -MARGIN)
            return Clearance.Misses;
        if ((d1 > MARGIN && d2 < -MARGIN || d1 < -MARGIN && d2 > MARGIN) && (d3 > MARGIN && d4 < -MARGIN || d3 < -MARGIN && d4 > MARGIN))
            return Clearance.Crosses;
        if (d1 * d2 < 0 && d3 * d4 < 0)
            return Clearance.Near; // they cross, but an end lies within the margin of the other's line
        double gap = Math.Min(
            Math.Min(FreeSpace.DistanceToSegment(px, py, w.ax, w.ay, w.bx, w.by), FreeSpace.DistanceToSegment(qx, qy, w.ax, w.ay, w.bx, w.by)),
            Math.Min(FreeSpace.DistanceToSegment(w.ax, w.ay, px, py, qx, qy), FreeSpace.DistanceToSegment(w.bx, w.by, px, py, qx, qy)));
        return gap > MARGIN ? Clearance.Misses : Clearance.Near;
    }

    // ---- building ----

    private bool LineNearBox(int s, double x0, double y0, double x1, double y1)
    {
        ref readonly Wall w = ref wall[s];
        // The line is linear, so its offsets over the box are least and greatest at corners.
        double o00 = (x0 - w.ax) * w.nx + (y0 - w.ay) * w.ny, o10 = (x1 - w.ax) * w.nx + (y0 - w.ay) * w.ny;
        double o11 = (x1 - w.ax) * w.nx + (y1 - w.ay) * w.ny, o01 = (x0 - w.ax) * w.nx + (y1 - w.ay) * w.ny;
        return Math.Min(Math.Min(o00, o10), Math.Min(o11, o01)) <= BUILD_MARGIN
            && Math.Max(Math.Max(o00, o10), Math.Max(o11, o01)) >= -BUILD_MARGIN;
    }

    /// <summary>Whether any of segment s lies in the box (Liang–Barsky).</summary>
    private bool SegmentNearBox(int s, double x0, double y0, double x1, double y1)
    {
        double t0 = 0, t1 = 1, dx = wall[s].bx - wall[s].ax, dy = wall[s].by - wall[s].ay;
        return FreeSpace.Clip(-dx, wall[s].ax - x0, ref t0, ref t1) && FreeSpace.Clip(dx, x1 - wall[s].ax, ref t0, ref t1)
            && FreeSpace.Clip(-dy, wall[s].ay - y0, ref t0, ref t1) && FreeSpace.Clip(dy, y1 - wall[s].ay, ref t0, ref t1);
    }

    /// <summary>
    /// Whether some point of the cell may link to corner k: k is not inside its own cone from the whole cell, and
    /// no single wall hides k from the whole cell. Adds the walls that may stand between the cell and k.
    /// </summary>
    private bool MayLink(int k, double x0, double y0, double x1, double y1, List<(double x, double y)> hull, List<int> blockerList,
        out bool tangentThroughout)
    {
        tangentThroughout = false;
        double kx = points[k].x, ky = points[k].y;
        (double x, double y)[] corners = boxCorners;
        (corners[0], corners[1], corners[2], corners[3]) = ((x0, y0), (x1, y0), (x1, y1), (x0, y1));
        bool away = kx < x0 - BUILD_MARGIN || kx > x1 + BUILD_MARGIN || ky < y0 - BUILD_MARGIN || ky > y1 + BUILD_MARGIN;
        if (away && InsideCone(k, x0 - kx, y0 - ky) && InsideCone(k, x1 - kx, y0 - ky) && InsideCone(k, x1 - kx, y1 - ky)
            && InsideCone(k, x0 - kx, y1 - ky))
            return false;
        tangentThroughout = away && OutsideCone(k, kx, ky, corners);
        ConvexHull(corners, kx, ky, hull);
        double loX = Math.Min(x0, kx) - BUILD_MARGIN, hiX = Math.Max(x1, kx) + BUILD_MARGIN;
        double loY = Math.Min(y0, ky) - BUILD_MARGIN, hiY = Math.Max(y1, ky) + BUILD_MARGIN;
        int first = blockerList.Count;
        for (int s = 0; s < wall.Length; s++)
        {
            if (wall[s].a == k || wall[s].b == k || wall[s].maxX < loX || wall[s].minX > hiX || wall[s].maxY < loY || wall[s].minY > hiY)
                continue;
            if (away && Hides(s, kx, ky, corners))
            {
                blockerList.RemoveRange(first, blockerList.Count - first);
                return false;
            }
            if (MeetsHull(s, hull))
                blockerList.Add(s);
        }
        return true;
    }

    /// <summary>The direction from k by (dx, dy) lies inside k's cone by a clear angle beyond the linking slack.</summary>
    private bool InsideCone(int k, double dx, double dy)
    {
        Vec2 limits = angleLimits[k];
        // The float direction is within a ten-thousandth of a degree; the margin is a hundredth.
        return MathUtils.IsStrictlyInBetweenAngle((float)Mod360(Degrees(dx, dy)), limits.x, limits.y, PathFinder.LINK_TANGENT_SLACK + 0.01);
    }

    /// <summary>
    /// Whether every direction from k into the cell lies outside k's cone, widened by the linking slack, by a clear
    /// angle: the cell (k outside it) spans the arc between the directions to its corners.
    /// </summary>
    private bool OutsideCone(int k, double kx, double ky, (double x, double y)[] corners)
    {
        double mid = Degrees(corners[0].x / 2 + corners[2].x / 2 - kx, corners[0].y / 2 + corners[2].y / 2 - ky);
        double lo = double.MaxValue, hi = double.MinValue;
        foreach (var (cx, cy) in corners)
        {
            double r = Degrees(cx - kx, cy - ky) - mid;
            r -= 360 * Math.Round(r / 360);
            lo = Math.Min(lo, r);
            hi = Math.Max(hi, r);
        }
        double start = mid + lo, span = hi - lo;
        Vec2 limits = angleLimits[k];
        double slack = PathFinder.LINK_TANGENT_SLACK, margin = 0.01;
        (double s0, double s1) = limits.y - limits.x <= 180f
            ? (limits.x + slack - margin, limits.y - slack + margin)
            : (limits.y + slack - margin, limits.x + 360 - slack + margin);
        return !(Mod360(s0 - start) <= span || Mod360(start - s0) <= s1 - s0);
    }

    private static double Degrees(double dx, double dy) => Math.Atan2(dy, dx) * (180 / Math.PI);

    private static double Mod360(double a) => a - 360 * Math.Floor(a / 360);

    /// <summary>
    /// Whether wall s hides k from every corner of the cell, crossing each sight line with all four ends more than
    /// the build margin from the other line. The points behind one wall from k form a convex region, so the whole
    /// cell is then hidden.
    /// </summary>
    private bool Hides(int s, double kx, double ky, (double, double)[] corners)
    {
        double dk = (kx - wall[s].ax) * wall[s].nx + (ky - wall[s].ay) * wall[s].ny;
        if (Math.Abs(dk) <= BUILD_MARGIN)
            return false;
        foreach (var (cx, cy) in corners)
        {
            double dc = (cx - wall[s].ax) * wall[s].nx + (cy - wall[s].ay) * wall[s].ny;
            if (!(dk > 0 ? dc < -BUILD_MARGIN : dc > BUILD_MARGIN))
                return false;
            double ux = cx - kx, uy = cy - ky, len = Math.Sqrt(ux * ux + uy * uy);
            double d3 = (ux * (wall[s].ay - ky) - uy * (wall[s].ax - kx)) / len;
            double d4 = (ux * (wall[s].by - ky) - uy * (wall[s].bx - kx)) / len;
            if (!(d3 > BUILD_MARGIN && d4 < -BUILD_MARGIN || d3 < -BUILD_MARGIN && d4 > BUILD_MARGIN))
                return false;
        }
        return true;
    }

    /// <summary>The convex hull of the cell's corners and k, counter-clockwise (monotone chain).</summary>
    private void ConvexHull((double x, double y)[] corners, double kx, double ky, List<(double x, double y)> hull)
    {
        (double x, double y)[] all = hullPoints;
        corners.CopyTo(all, 0);
        all[4] = (kx, ky);
        Array.Sort(all);
        hull.Clear();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int i = 0; i < all.Length; i++)
            {
                var p = pass == 0 ? all[i] : all[all.Length - 1 - i];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0)
                    hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
    }

    private static double Cross((double x, double y) o, (double x, double y) a, (double x, double y) b) =>
        (a.x - o.x) * (b.y - o.y) - (a.y - o.y) * (b.x - o.x);

    /// <summary>Whether any of segment s comes within the build margin of the convex hull (Cyrus–Beck on the grown edges).</summary>
    private bool MeetsHull(int s, List<(double x, double y)> hull)
    {
        double t0 = 0, t1 = 1, dx = wall[s].bx - wall[s].ax, dy = wall[s].by - wall[s].ay;
        for (int i = 0; i < hull.Count; i++)
        {
            var v = hull[i];
            var w = hull[(i + 1) % hull.Count];
            double ex = w.x - v.x, ey = w.y - v.y, el = Math.Sqrt(ex * ex + ey * ey);
            // Inside is to the left of each edge: f(t) = cross(e, a + t·d − v) + margin·|e| ≥ 0.
            double f0 = ex * (wall[s].ay - v.y) - ey * (wall[s].ax - v.x) + BUILD_MARGIN * el;
            double df = ex * dy - ey * dx;
            if (!FreeSpace.Clip(-df, f0, ref t0, ref t1))
                return false;
        }
        return true;
    }
}
