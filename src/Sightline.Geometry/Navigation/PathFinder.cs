using System.Runtime.InteropServices;
using Sightline.Geometry.Bsp;
using Sightline.Geometry.Diagnostics;
using Sightline.Geometry.Serialization;

namespace Sightline.Geometry.Navigation;

/// <summary>
/// Shortest walking paths around the wall polygons on a reduced visibility graph: its nodes are the convex wall
/// corners off the boundary, its edges the corner-to-corner lines that can be part of a shortest path. Each query
/// tries the straight line, links the start and the goal to the corners they see, and takes the least of link +
/// corner distance + link from the level's table of corner distances. The straight line and the links come from
/// a per-cell table (<see cref="CellLinkTable"/>) where it can tell, and from a sweep of the wall tree where it
/// cannot; a level too big for the distance table runs A* with the caller's adaptive heuristic instead.
/// </summary>
public sealed class PathFinder
{
    public const int MARKER_MAX_VALUE = 1024;

    /// <summary>Give of the tangent test when a start or goal is linked to a corner, in degrees.</summary>
    public const float LINK_TANGENT_SLACK = 0.01f;

    private readonly List<Vec2> points = new();
    private readonly List<Vec2> segmentNormals = new();
    private readonly List<IndexPair> segments = new();
    private BSPTree? bspTree;
    private readonly List<bool> protrudingVertexCheck = new();
    private readonly List<Vec2> vertexAngleLimits = new();
    private readonly List<List<PathEdge>?> edges = new();
    private readonly float width;
    private readonly float height;
    private readonly float radius;

    // PERF: room for what a query sees in a large level from the start, so queries in play do not grow them.
    private readonly List<(int segment, Vec2 range)> visibleSegments = new(256);
    private readonly List<Vec2> visibleAngles = new(256);

    private int sourceIndex = -1;
    private int targetIndex = -1;
    private int[] vertexMarker = Array.Empty<int>();
    private int markerValue;
    private float[] f = Array.Empty<float>();
    private int[] backtrack = Array.Empty<int>();
    private int[] openQueue = Array.Empty<int>();
    private int[] openQueuePos = Array.Empty<int>();
    private int openQueueSize;

    // PERF: each vertex's number in the wall tree's per-query direction cache (−1 when it is no piece end), so
    // linking a corner reuses the direction the visibility query already computed from the same viewer.
    private int[] vertexPointId = Array.Empty<int>();

    private FreeSpace? freeSpace;
    // Worked out on a worker thread after set-up; until it is there every query asks the wall tree, which gives
    // the very same answers, only slower.
    private CellLinkTable? quickLinks;
    private CornerDistances? cornerDistances;
    private Task? quickLinksBuild;

    /// <summary>What went wrong working out the cell table, if anything (the tests look).</summary>
    internal Exception? QuickAnswersFault { get; private set; }

    /// <summary>For the tests of the search itself: queries leave both tables alone.</summary>
    internal bool SearchOnly { get; set; }

    public PathFinder(int width, int height, float radius)
    {
        this.width = width;
        this.height = height;
        this.radius = radius;
    }

    public float Width => width;
    public float Height => height;
    public float Radius => radius;
    public bool IsFinalized => bspTree != null;

    /// <summary>
    /// Waits until the per-cell table of quick answers is worked out. Queries give the same answers before, only
    /// slower; benchmarks and the tests of the table wait.
    /// </summary>
    public void WaitForQuickAnswers() => quickLinksBuild?.Wait();

    public List<Vec2> GetPoints() => points;
    public int GetSourceIndex() => sourceIndex;
    public int GetTargetIndex() => targetIndex;

    /// <summary>The wall segments as vertex indices; the last four are the boundary.</summary>
    public IReadOnlyList<IndexPair> GetSegments() => segments;

    /// <summary>The graph's outgoing edges of a vertex (null for a vertex that is no graph node).</summary>
    public IReadOnlyList<PathEdge>? GetEdges(int vertex) => edges[vertex];

    public bool IsGraphNode(int vertex) => vertex < protrudingVertexCheck.Count && protrudingVertexCheck[vertex];

    private void RequireFinalized()
    {
        if (bspTree == null)
            throw new InvalidOperationException("The path finder is not set up: call SetupFinalize first.");
    }

    private bool isOnBoundary(Vec2 p) =>
        p.x < radius + MathUtils.EPS || p.x > width - radius - MathUtils.EPS
        || p.y < radius + MathUtils.EPS || p.y > height - radius - MathUtils.EPS;

    /// <summary>Appends one closed wall polygon, counter-clockwise around the wall's inside.</summary>
    public void AddPolygon(IReadOnlyList<Vec2> polygon)
    {
        if (bspTree != null)
            throw new InvalidOperationException("Walls cannot be added after SetupFinalize.");
        if (polygon.Count < 3)
            throw new ArgumentException($"A wall polygon needs at least three vertices, not {polygon.Count}.", nameof(polygon));
        int b = points.Count;
        int n = polygon.Count;
        foreach (Vec2 p in polygon)
        {
            points.Add(p);
            protrudingVertexCheck.Add(false);
            vertexAngleLimits.Add(Vec2.Zero);
        }
        WallRings.AppendRing(polygon, b, segments, segmentNormals);
        IGeometryDebugSink? sink = GeometryDebug.Sink;
        for (int k = 0; k < n; k++)
        {
            Vec2 p = polygon[k];
            Vec2 next = polygon[(k + 1) % n];
            Vec2 prev = polygon[(k + n - 1) % n];
            if (!isOnBoundary(p) && MathUtils.IsLeft(prev, p, next) > 0f)
            {
                protrudingVertexCheck[b + k] = true;
                float a0 = MathUtils.GetNormalizeAngle(p - prev);
                float a1 = MathUtils.GetNormalizeAngle(p - next);
                vertexAngleLimits[b + k] = new Vec2(MathF.Min(a0, a1), MathF.Max(a0, a1));
                sink?.DrawPoint(p, 0.1f, 100f);
            }
        }
    }

    public void SetupFinalize()
    {
        if (bspTree != null)
            throw new InvalidOperationException("SetupFinalize runs once.");
        if (width - 2 * radius <= 0 || height - 2 * radius <= 0)
            throw new InvalidOperationException($"A level of {width} x {height} leaves no room for a walking radius of {radius}.");
        AddPolygon(new[]
        {
            new Vec2(radius, radius), new Vec2(radius, height - radius),
            new Vec2(width - radius, height - radius), new Vec2(width - radius, radius),
        });
        GenerateBSPTree();
        int n = points.Count;
        markerValue = 0;
        sourceIndex = n;
        targetIndex = n + 1;
        vertexMarker = new int[n + 2];
        SetupVisibilityGraph();
        AppendQuerySlots(n);
    }

    private void GenerateBSPTree()
    {
        bspTree = new BSPTree(points, segments);
        bspTree.GenerateTree();
    }

    private void AppendQuerySlots(int n)
    {
        freeSpace = new FreeSpace(points, segments, segments.Count - 4, radius, radius, width - radius, height - radius);
        SortCorners(n);
        vertexPointId = new int[n + 2];
        for (int i = 0; i < n; i++)
            vertexPointId[i] = bspTree!.FindPointId(points[i]);
        vertexPointId[n] = vertexPointId[n + 1] = -1;
        KeepCornerViews(n);
        // The two query slots are no graph nodes.
        for (int i = 0; i < 2; i++)
        {
            points.Add(Vec2.Zero);
            protrudingVertexCheck.Add(false);
            vertexAngleLimits.Add(Vec2.Zero);
        }
        // PERF: the start and the goal can link to every graph corner at most, and each corner's list has room for
        // the goal's edge a query hangs on it, so queries in play never grow a list.
        int corners = 0;
        for (int i = 0; i < n; i++)
        {
            if (!protrudingVertexCheck[i])
                continue;
            corners++;
            List<PathEdge> list = edges[i] ??= new List<PathEdge>(1);
            list.Capacity = list.Count + 1;
        }
        StartBuildingTables(n);
        edges.Add(new List<PathEdge>(corners));
        edges.Add(new List<PathEdge>(corners));
        f = new float[n + 2];
        backtrack = new int[n + 2];
        openQueue = new int[n + 2];
        openQueuePos = new int[n + 2];
        openQueueSize = 0;
    }

    /// <summary>
    /// Works out the corner distances, and starts working out the per-cell links on a worker thread from copies
    /// of the walls as set up.
    /// </summary>
    private void StartBuildingTables(int n)
    {
        var vertices = points.Take(n).ToArray();
        var walls = segments.ToArray();
        var graphNodes = protrudingVertexCheck.Take(n).ToArray();
        var cones = vertexAngleLimits.Take(n).ToArray();
        var graph = edges.Take(n).Select(list => list?.ToArray()).ToArray();

        int cornerCount = graphNodes.Count(c => c);
        // The distances decide which of two equally short ways is taken, so they are there from the first query
        // on (about a millisecond for the biggest level); the links come out the same either way, so the cell
        // table may follow later.
        if (cornerCount <= CornerDistances.MAX_CORNERS)
            cornerDistances = new CornerDistances(graphNodes, graph);
        quickLinksBuild = Task.Run(() =>
        {
            try
            {
                Volatile.Write(ref quickLinks, new CellLinkTable(vertices, walls, graphNodes, cones, width, height, radius));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Without the table every query asks the wall tree, with the same answers.
                QuickAnswersFault = e;
            }
        });
    }

    // PERF: pass numbers stand in for clearing an examined-set per query. The markers are wiped once when the
    // pass number comes round (every 1023 passes) and 0 is never used as a pass, so a stale or unwritten entry
    // can never pass for one of the current pass.
    private void IncMarkerValue()
    {
        markerValue++;
        if (markerValue >= MARKER_MAX_VALUE)
        {
            Array.Clear(vertexMarker);
            markerValue = 1;
        }
    }

    private bool IsMarked(int v) => vertexMarker[v] == markerValue;

    /// <summary>The tangent test: the direction from corner v does not point strictly into its cone.</summary>
    private bool IsTangent(int v, float direction)
    {
        Vec2 limits = vertexAngleLimits[v];
        return !MathUtils.IsStrictlyInBetweenAngle(direction, limits.x, limits.y);
    }

    /// <summary>
    /// The tangent test for linking a start or goal, with <see cref="LINK_TANGENT_SLACK"/> degrees of give. A point
    /// that lies a hair off the line of one of a corner's walls sees the far end of that wall only within the wall
    /// tree's angle tolerance, so the tree may hide it, while the near corner fails the strict test by a sliver:
    /// the point would then link to neither and walk a longer way round. An edge that bends a sliver the wrong way
    /// is still a clear line, so letting it in never makes a path longer.
    /// </summary>
    private bool IsNearlyTangent(int v, float direction) => IsNearlyTangent(vertexAngleLimits[v], direction);

    /// <summary>The linking tangent test for a corner with the cone <paramref name="limits"/>.</summary>
    internal static bool IsNearlyTangent(Vec2 limits, float direction) =>
        !MathUtils.IsStrictlyInBetweenAngle(direction, limits.x, limits.y, LINK_TANGENT_SLACK);

    /// <summary>
    /// The inclusive arc test for a direction against a visible range, where the direction 0 is also 360 and the
    /// other way round. The wall tree cuts a wall that is seen across the 0 direction into (0, lo) and (hi, 360); a
    /// corner lying exactly in direction 0 (common when walls line up on the grid) then only shows up in the
    /// (hi, 360) piece, where the plain test would never find it. <paramref name="matched"/> is the direction as
    /// it lies in the range.
    /// </summary>
    private static bool InVisibleRange(float direction, Vec2 range, out float matched)
    {
        matched = direction;
        if (MathUtils.IsInBetweenAngle(direction, range.x, range.y))
            return true;
        if (direction < MathUtils.EPS && MathUtils.IsInBetweenAngle(direction + 360f, range.x, range.y))
        {
            matched = direction + 360f;
            return true;
        }
        if (direction > 360.0 - MathUtils.EPS && MathUtils.IsInBetweenAngle(direction - 360f, range.x, range.y))
        {
            matched = direction - 360f;
            return true;
        }
        return false;
    }

    private void QueryVisibility(Vec2 from)
    {
        visibleSegments.Clear();
        visibleAngles.Clear();
        // PERF: walkers on their way stand on graph corners, whose views are kept from load (a sweep gives the
        // same view every time from the same point).
        int corner = cornerViewStart.Length > 0 ? GraphCornerAt(from) : -1;
        if (corner >= 0)
        {
            for (int j = cornerViewStart[corner]; j < cornerViewStart[corner + 1]; j++)
                visibleSegments.Add(cornerViews[j]);
            return;
        }
        bspTree!.GetVisibleSegment(from, visibleSegments, visibleAngles);
    }

    // What the wall tree shows from each graph corner, kept from load: corner i's entries run from
    // cornerViewStart[i] to cornerViewStart[i + 1] (none for a vertex that is no graph corner).
    private int[] cornerViewStart = Array.Empty<int>();
    private (int segment, Vec2 range)[] cornerViews = Array.Empty<(int, Vec2)>();

    private void KeepCornerViews(int n)
    {
        var views = new List<(int segment, Vec2 range)>();
        var starts = new int[n + 1];
        for (int i = 0; i < n; i++)
        {
            starts[i] = views.Count;
            if (!protrudingVertexCheck[i])
                continue;
            visibleSegments.Clear();
            visibleAngles.Clear();
            bspTree!.GetVisibleSegment(points[i], visibleSegments, visibleAngles);
            views.AddRange(visibleSegments);
        }
        starts[n] = views.Count;
        cornerViews = views.ToArray();
        cornerViewStart = starts;
    }

    /// <summary>The graph corner standing exactly at p, or −1.</summary>
    private int GraphCornerAt(Vec2 p)
    {
        for (int i = LowerBound(p.x); i < cornerXs.Length && cornerXs[i] == p.x; i++)
        {
            int k = cornerOrder[i];
            if (points[k].y == p.y && protrudingVertexCheck[k])
                return k;
        }
        return -1;
    }

    private void SetupVisibilityGraph()
    {
        int n = points.Count;
        for (int i = 0; i < n; i++)
        {
            if (!protrudingVertexCheck[i])
            {
                edges.Add(null);
                continue;
            }
            var list = new List<PathEdge>();
            edges.Add(list);
            Vec2 pi = points[i];
            QueryVisibility(pi);
            IncMarkerValue();
            foreach (var (segment, range) in visibleSegments)
            {
                IndexPair s = segments[segment];
                for (int end = 0; end < 2; end++)
                {
                    int k = end == 0 ? s.x : s.y;
                    if (k == i || !protrudingVertexCheck[k] || IsMarked(k))
                        continue;
                    float c = MathUtils.GetNormalizeAngle(points[k] - pi);
                    if (!InVisibleRange(c, range, out _))
                        continue;
                    vertexMarker[k] = markerValue;
                    if (IsTangent(i, c) && IsTangent(k, MathUtils.NormalizeAngle(c + 180f)))
                        list.Add(new PathEdge(k, Vec2.Distance(points[k], pi)));
                }
            }
        }
    }

    /// <summary>Links the graph corners at both ends of segment s, seen from q, into list L.</summary>
    private void LinkSegmentEnds(Vec2 q, IndexPair s, Vec2 range, List<PathEdge> list)
    {
        for (int end = 0; end < 2; end++)
        {
            int k = end == 0 ? s.x : s.y;
            if (!protrudingVertexCheck[k] || IsMarked(k))
                continue;
            Vec2 pk = points[k];
            if (MathUtils.IsSamePoint(pk, q))
            {
                vertexMarker[k] = markerValue;
                list.Add(new PathEdge(k, 0f));
                continue;
            }
            float a = bspTree!.DirectionFromLastViewer(vertexPointId[k], pk, q);
            if (!InVisibleRange(a, range, out _) && !IsOnWall(q, s))
                continue;
            vertexMarker[k] = markerValue;
            if (IsNearlyTangent(k, MathUtils.NormalizeAngle(a + 180f)))
                list.Add(new PathEdge(k, Vec2.Distance(pk, q)));
        }
    }

    /// <summary>
    /// Whether q stands on the wall s (within twice the tolerance, by true distance). From there both ends of s
    /// are in plain sight along its face, even where the wall tree, which lays the face's arcs along the exact
    /// line, puts the direction to a near end a rounding sliver into a neighbouring wall's arc.
    /// </summary>
    private bool IsOnWall(Vec2 q, IndexPair s) =>
        FreeSpace.DistanceToSegment(q.x, q.y, points[s.x], points[s.y]) <= 2 * MathUtils.EPS;

    /// <summary>
    /// The wall corner q stands on, or q itself. Seen from a hair beside a corner, the corner's own walls lie
    /// edge-on and hide nothing along their lines, so the view leaks along them through the wall (past a convex
    /// corner, or between the two walls of a concave one when q is within the tolerance of one wall's line and
    /// just beyond it of the other's); seen from the corner itself the wall tree finds the walls that end there.
    /// "On" is within twice the tolerance by true distance, as for a goal on a wall.
    /// </summary>
    private Vec2 CornerAt(Vec2 q)
    {
        const float near = 2.5e-5f;
        // PERF: only the vertices in a slightly wider x window than the box test's are looked at, found by binary
        // search in the x order; the first vertex (in vertex order) that passes both tests is the answer, as when
        // every vertex was tried in turn.
        int i = LowerBound(q.x - 2 * near);
        int found = int.MaxValue;
        for (; i < cornerXs.Length && cornerXs[i] <= q.x + 2 * near; i++)
        {
            int k = cornerOrder[i];
            if (k >= found || MathF.Abs(points[k].x - q.x) > near || MathF.Abs(points[k].y - q.y) > near)
                continue;
            double dx = (double)points[k].x - q.x, dy = (double)points[k].y - q.y;
            if (dx * dx + dy * dy <= 4 * MathUtils.EPS * MathUtils.EPS)
                found = k;
        }
        return found == int.MaxValue ? q : points[found];
    }

    /// <summary>The first position in the x order whose x is at least <paramref name="x"/>.</summary>
    private int LowerBound(float x)
    {
        int lo = 0, hi = cornerXs.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (cornerXs[mid] < x)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    // The wall vertices in x order (ties in vertex order) and their x, for CornerAt.
    private int[] cornerOrder = Array.Empty<int>();
    private float[] cornerXs = Array.Empty<float>();

    private void SortCorners(int n)
    {
        cornerOrder = new int[n];
        for (int i = 0; i < n; i++)
            cornerOrder[i] = i;
        Array.Sort(cornerOrder, (a, b) => points[a].x != points[b].x ? points[a].x.CompareTo(points[b].x) : a.CompareTo(b));
        cornerXs = new float[n];
        for (int i = 0; i < n; i++)
            cornerXs[i] = points[cornerOrder[i]].x;
    }

    private void LinkPoint(Vec2 q, List<PathEdge> list)
    {
        IncMarkerValue();
        list.Clear();
        foreach (var (segment, range) in visibleSegments)
            LinkSegmentEnds(q, segments[segment], range, list);
    }

    /// <summary>
    /// Where a query point stands for the search: a point inside a wall or beyond the walking rectangle steps out
    /// to the nearest free point (<paramref name="moved"/> when that is more than the tolerance away, so the walk
    /// there is a leg of its own); a point on, or a hair beside, a graph corner stands on the corner.
    /// </summary>
    private Vec2 StandingPoint(Vec2 p, CellLinkTable? table, out bool moved)
    {
        moved = false;
        // PERF: a point in a cell of open floor is free and near no corner.
        if (table != null && table.InOpenCell(p))
            return p;
        if (freeSpace!.TryNearestFree(p, out Vec2 free))
        {
            moved = Vec2.Distance(free, p) > MathUtils.EPS_F;
            p = free;
        }
        return CornerAt(p);
    }

    private bool IsBoundarySegment(int segment) => segment >= segments.Count - 4;

    /// <summary>Signed distance of p from the line of segment s, in double: positive in front of the wall.</summary>
    private double LineOffset(Vec2 p, int segment)
    {
        Vec2 a = points[segments[segment].x];
        Vec2 n = segmentNormals[segment];
        return ((double)p.x - a.x) * n.x + ((double)p.y - a.y) * n.y;
    }

    /// <summary>
    /// The direction to test the straight line in. A start on a wall's line (within the tolerance) sees that wall
    /// as covering the whole half-plane behind it, right up to the line; a goal within the tolerance of the same line, some way off, then
    /// lies a sliver of a degree inside that cover, where the walls that cross the line in between are hidden. For
    /// such a pair the line's own direction is tested, along which those walls are in view.
    /// </summary>
    private float AlongWallDirection(Vec2 start, Vec2 goal, float dirAngle)
    {
        foreach (var (segment, range) in visibleSegments)
        {
            // Twice the tolerance for the start as well: the wall tree's own side test rounds in float.
            if (!InVisibleRange(dirAngle, range, out _) || Math.Abs(LineOffset(start, segment)) > 2 * MathUtils.EPS
                || Math.Abs(LineOffset(goal, segment)) > 2 * MathUtils.EPS)
                continue;
            Vec2 n = segmentNormals[segment];
            var along = new Vec2(-n.y, n.x);
            return MathUtils.GetNormalizeAngle(Vec2.Dot(goal - start, along) >= 0f ? along : -along);
        }
        return dirAngle;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with the way from <paramref name="sourcePos"/> to <paramref name="targetPos"/>,
    /// goal first; the next point to walk to is the last element. Empty when there is no way.
    /// </summary>
    /// <remarks>
    /// A start inside a wall (an inner wall's grown band, or beyond the walking rectangle into the outer wall's)
    /// steps out to the nearest free point, and everything after (the straight line, the linking) starts from
    /// there; that point is then the first one walked to. A goal inside a wall is searched for from its nearest
    /// free point in the same way, and the path ends with the step from there to the goal.
    /// </remarks>
    public void FindPath(List<Vec2> path, Vec2 sourcePos, Vec2 targetPos, PathFinderData data)
    {
        RequireFinalized();
        if (data.points != points)
            throw new ArgumentException("The path finder data belongs to another path finder.", nameof(data));
        path.Clear();
        CellLinkTable? table = SearchOnly ? null : Volatile.Read(ref quickLinks);
        CornerDistances? distances = SearchOnly ? null : Volatile.Read(ref cornerDistances);
        Vec2 start = StandingPoint(sourcePos, table, out bool moved);
        Vec2 goal = StandingPoint(targetPos, table, out bool goalMoved);
        List<PathEdge> startList = edges[sourceIndex]!;
        // PERF: the cell table answers most queries without a sweep of the wall tree; it says so when a point is
        // too near a wall to tell, and the wall tree is asked as before.
        CellLinkTable.Sight sight = table?.StraightSight(start, goal) ?? CellLinkTable.Sight.Unsure;
        if (sight == CellLinkTable.Sight.Clear)
        {
            AddStraightWalk(path, targetPos, goal, goalMoved, start, moved);
            return;
        }
        if (sight == CellLinkTable.Sight.Unsure || !table!.TryLink(start, startList))
        {
            if (LinkStartByWallTree(start, goal, startList))
            {
                AddStraightWalk(path, targetPos, goal, goalMoved, start, moved);
                return;
            }
        }

        List<PathEdge> goalList = edges[targetIndex]!;
        // Without the corner distances the search learns from the goal's move since the last query.
        bool goalSwept = distances == null && NoteGoalMove(goal, table, data);
        if (table == null || !table.TryLink(goal, goalList))
        {
            if (!goalSwept)
                QueryVisibility(goal);
            LinkPoint(goal, goalList);
        }
        if (distances != null)
        {
            // PERF: the table of corner distances stands in for the search.
            path.Add(targetPos);
            if (goalMoved)
                path.Add(goal);
            if (!distances.AddShortestWay(path, startList, goalList, points))
                path.Clear();
            if (moved)
                path.Add(start);
            return;
        }
        foreach (PathEdge e in goalList)
            (edges[e.vertex] ??= new List<PathEdge>()).Add(new PathEdge(targetIndex, e.cost));

        points[sourceIndex] = start;
        points[targetIndex] = goal;
        ComputePath(path, data);
        if (path.Count > 0)
        {
            path[0] = targetPos;
            if (goalMoved)
                path.Insert(1, goal);
        }
        if (moved)
            path.Add(start);

        foreach (PathEdge e in goalList)
        {
            List<PathEdge> list = edges[e.vertex]!;
            list.RemoveAt(list.Count - 1);
        }
    }

    /// <summary>
    /// Tells the search whether the goal's move since the last query is a straight walk (learned heuristics stay
    /// good only over such a move); true when that took a sweep of the wall tree from the goal.
    /// </summary>
    private bool NoteGoalMove(Vec2 goal, CellLinkTable? table, PathFinderData data)
    {
        if (data.counter == 0 || MathUtils.IsSamePoint(goal, data.lastTargetPoint))
        {
            data.goalMoveInSight = true;
            return false;
        }
        CellLinkTable.Sight move = table?.StraightSight(goal, data.lastTargetPoint) ?? CellLinkTable.Sight.Unsure;
        if (move != CellLinkTable.Sight.Unsure)
        {
            data.goalMoveInSight = move == CellLinkTable.Sight.Clear;
            return false;
        }
        QueryVisibility(goal);
        data.goalMoveInSight = IsInStraightSight(goal, data.lastTargetPoint) && !CrossesAWall(goal, data.lastTargetPoint);
        return true;
    }

    private static void AddStraightWalk(List<Vec2> path, Vec2 targetPos, Vec2 goal, bool goalMoved, Vec2 start, bool moved)
    {
        path.Add(targetPos);
        if (goalMoved)
            path.Add(goal);
        if (moved)
            path.Add(start);
    }

    /// <summary>
    /// Links the start in by a sweep of the wall tree from it, testing the straight line to the goal on the way;
    /// true when that line is clear (the links are then of no use).
    /// </summary>
    private bool LinkStartByWallTree(Vec2 start, Vec2 goal, List<PathEdge> startList)
    {
        float dirAngle = MathUtils.GetNormalizeAngle(goal - start);
        float dist = Vec2.Distance(goal, start);
        QueryVisibility(start);
        IncMarkerValue();
        startList.Clear();
        dirAngle = AlongWallDirection(start, goal, dirAngle);
        foreach (var (segment, range) in visibleSegments)
        {
            IndexPair s = segments[segment];
            if (InVisibleRange(dirAngle, range, out float matched))
            {
                float angle = Math.Clamp(matched, range.x, range.y) * MathUtils.DEG_TO_RAD;
                Vec2 w = MathUtils.RaySegmentIntersection_Simple(start, angle, points[s.x], points[s.y]);
                float hit = Vec2.Distance(w, start);
                // A goal on the wall the line meets (within twice the tolerance, by its true distance to the wall
                // whatever the wall's length or the angle of the line) is reached: the line between the meeting
                // point and the goal stays that close to the wall. The doubled tolerance covers a goal a hair in
                // front of the wall, whose meeting point lies less than the tolerance beyond it. The rectangle's
                // own edge, met right at a start on its line, is seen edge-on and decides nothing: what lies along
                // it is told by the other walls.
                bool onWall = FreeSpace.DistanceToSegment(goal.x, goal.y, points[s.x], points[s.y]) <= 2 * MathUtils.EPS
                    && (hit > MathUtils.EPS_F || !IsBoundarySegment(segment));
                if (onWall || dist + MathUtils.EPS < hit)
                    return true;
            }
            LinkSegmentEnds(start, s, range, startList);
        }
        SortByVertex(startList);
        return false;
    }

    /// <summary>The cell table's links for q (false when it cannot tell), for checking them against the wall tree's.</summary>
    internal bool TryQuickLinks(Vec2 q, List<PathEdge> list) => ReadyQuickLinks().TryLink(q, list);

    private CellLinkTable ReadyQuickLinks()
    {
        WaitForQuickAnswers();
        return quickLinks ?? throw new InvalidOperationException("The cell table could not be worked out.", QuickAnswersFault);
    }

    /// <summary>The links the wall tree gives q, in vertex order.</summary>
    internal void LinksByWallTree(Vec2 q, List<PathEdge> list)
    {
        QueryVisibility(q);
        LinkPoint(q, list);
        SortByVertex(list);
    }

    /// <summary>The cell table's judgement of the straight walk from a to b.</summary>
    internal CellLinkTable.Sight QuickSight(Vec2 a, Vec2 b) => ReadyQuickLinks().StraightSight(a, b);

    /// <summary>Whether the wall tree, swept from a, finds the straight walk to b clear.</summary>
    internal bool StraightByWallTree(Vec2 a, Vec2 b) => LinkStartByWallTree(a, b, scratchLinks);

    private readonly List<PathEdge> scratchLinks = new();

    /// <summary>
    /// Puts the start's links in vertex order. The search breaks ties between equally short ways by the order it
    /// met their first corners, so a fixed order keeps a query's answer the same however its links were found.
    /// </summary>
    private static void SortByVertex(List<PathEdge> list)
    {
        // PERF: a handful of links, so an insertion sort in place.
        for (int i = 1; i < list.Count; i++)
        {
            PathEdge e = list[i];
            int j = i - 1;
            for (; j >= 0 && list[j].vertex > e.vertex; j--)
                list[j + 1] = list[j];
            list[j + 1] = e;
        }
    }

    /// <summary>Whether the straight line from q to p is clear, by the visibility query last run from q.</summary>
    private bool IsInStraightSight(Vec2 q, Vec2 p)
    {
        float angle = MathUtils.GetNormalizeAngle(p - q);
        float dist = Vec2.Distance(p, q);
        foreach (var (segment, range) in visibleSegments)
        {
            if (!InVisibleRange(angle, range, out float matched))
                continue;
            IndexPair s = segments[segment];
            Vec2 w = MathUtils.RaySegmentIntersection_Simple(q, Math.Clamp(matched, range.x, range.y) * MathUtils.DEG_TO_RAD,
                points[s.x], points[s.y]);
            if (dist + MathUtils.EPS < Vec2.Distance(w, q))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the line from p to q cuts through a wall segment or runs exactly through a wall corner, decided in
    /// double precision. The wall tree's sight is only as sharp as its angle tolerance: between two goals a hair off
    /// the line of the outer wall, it can look straight past the corner where an inner wall meets that wall. Keeping
    /// the learned heuristics over such a move would make them too high, so that move starts a new epoch.
    /// </summary>
    private bool CrossesAWall(Vec2 p, Vec2 q)
    {
        // Differences of float coordinates are exact in double and their products round far below any
        // distance the level's walls keep, so a sign comes out wrong only for a point within rounding of a line.
        double minX = Math.Min(p.x, q.x), maxX = Math.Max(p.x, q.x), minY = Math.Min(p.y, q.y), maxY = Math.Max(p.y, q.y);
        foreach (IndexPair s in segments)
        {
            Vec2 a = points[s.x], b = points[s.y];
            // PERF: a goal usually moves a little, so the boxes rule out almost every wall before any product.
            if (Math.Max(a.x, b.x) < minX || Math.Min(a.x, b.x) > maxX || Math.Max(a.y, b.y) < minY || Math.Min(a.y, b.y) > maxY)
                continue;
            int pa = Side(p, q, a), pb = Side(p, q, b);
            if (pa == 0 && StrictlyBetween(p, q, a) || pb == 0 && StrictlyBetween(p, q, b))
                return true;
            if (pa * pb < 0 && Side(a, b, p) * Side(a, b, q) < 0)
                return true;
        }
        return false;
    }

    private static int Side(Vec2 a, Vec2 b, Vec2 c) =>
        Math.Sign(((double)b.x - a.x) * ((double)c.y - a.y) - ((double)b.y - a.y) * ((double)c.x - a.x));

    /// <summary>For c on the line of p and q: whether it lies strictly between them.</summary>
    private static bool StrictlyBetween(Vec2 p, Vec2 q, Vec2 c)
    {
        double t = ((double)c.x - p.x) * ((double)q.x - p.x) + ((double)c.y - p.y) * ((double)q.y - p.y);
        double l = ((double)q.x - p.x) * ((double)q.x - p.x) + ((double)q.y - p.y) * ((double)q.y - p.y);
        return t > 0 && t < l;
    }

    private void ComputePath(List<Vec2> path, PathFinderData data)
    {
        data.Begin();
        openQueueSize = 0;
        InsertOpenQueue(sourceIndex, data.g[sourceIndex] + data.h[sourceIndex]);
        bool success = false;
        while (openQueueSize > 0)
        {
            int a = ExtractTopOpenQueue();
            if (a == targetIndex)
            {
                success = true;
                break;
            }
            List<PathEdge>? list = edges[a];
            if (list == null)
                continue;
            // PERF: the arrays in locals, the edges as a span, and the check whether a vertex is already part of
            // this search done here; only a vertex new to it goes through InitializeState.
            float[] gs = data.g, hs = data.h;
            int[] search = data.search;
            int counter = data.counter;
            float ga = gs[a];
            foreach (PathEdge e in CollectionsMarshal.AsSpan(list))
            {
                int k = e.vertex;
                bool fresh = search[k] != counter && data.InitializeState(k);
                float g = ga + e.cost;
                if (g + MathUtils.EPS < gs[k])
                {
                    gs[k] = g;
                    backtrack[k] = a;
                    float key = g + hs[k];
                    // A vertex already taken off the heap goes back on it rather than being sifted from a
                    // position it no longer holds.
                    if (fresh || !IsInOpenQueue(k))
                        InsertOpenQueue(k, key);
                    else
                        DecreaseOpenQueueKey(k, key);
                }
            }
        }
        path.Clear();
        if (success)
        {
            for (int v = targetIndex; v != sourceIndex; v = backtrack[v])
                path.Add(points[v]);
        }
        data.End(success);
    }

    private bool IsInOpenQueue(int v)
    {
        int pos = openQueuePos[v];
        return pos < openQueueSize && openQueue[pos] == v;
    }

    private void InsertOpenQueue(int v, float key)
    {
        int pos = openQueueSize++;
        openQueue[pos] = v;
        openQueuePos[v] = pos;
        f[v] = key;
        SiftUp(pos);
    }

    private void DecreaseOpenQueueKey(int v, float key)
    {
        f[v] = key;
        SiftUp(openQueuePos[v]);
    }

    private void SiftUp(int pos)
    {
        int v = openQueue[pos];
        float key = f[v];
        while (pos > 0)
        {
            int parent = (pos - 1) / 2;
            int pv = openQueue[parent];
            if (!(key < f[pv]))
                break;
            openQueue[pos] = pv;
            openQueuePos[pv] = pos;
            pos = parent;
        }
        openQueue[pos] = v;
        openQueuePos[v] = pos;
    }

    private int ExtractTopOpenQueue()
    {
        int top = openQueue[0];
        openQueueSize--;
        if (openQueueSize > 0)
        {
            int v = openQueue[openQueueSize];
            float key = f[v];
            int pos = 0;
            while (true)
            {
                int l = 2 * pos + 1;
                int r = l + 1;
                int child = -1;
                if (l < openQueueSize && f[openQueue[l]] < key)
                    child = l;
                if (r < openQueueSize && f[openQueue[r]] < key && (child < 0 || f[openQueue[r]] < f[openQueue[l]]))
                    child = r;
                if (child < 0)
                    break;
                int cv = openQueue[child];
                openQueue[pos] = cv;
                openQueuePos[cv] = pos;
                pos = child;
            }
            openQueue[pos] = v;
            openQueuePos[v] = pos;
        }
        return top;
    }

    /// <summary>Draws every graph edge on the debug sink.</summary>
    public void DrawVisibilityGraph()
    {
        IGeometryDebugSink? sink = GeometryDebug.Sink;
        if (sink == null)
            return;
        for (int i = 0; i < edges.Count; i++)
        {
            if (edges[i] == null)
                continue;
            foreach (PathEdge e in edges[i]!)
                sink.DrawLine(points[i], points[e.vertex], 100f);
        }
    }

    public void Serialize(BinaryWriter writer)
    {
        RequireFinalized();
        int n = points.Count - 2;
        writer.Write(width);
        writer.Write(height);
        writer.Write(radius);
        WallRings.Write(writer, points, n, segments, segmentNormals);
        for (int i = 0; i < n; i++)
            writer.Write(protrudingVertexCheck[i]);
        for (int i = 0; i < n; i++)
        {
            writer.Write(vertexAngleLimits[i].x);
            writer.Write(vertexAngleLimits[i].y);
        }
        for (int i = 0; i < n; i++)
        {
            List<PathEdge>? list = edges[i];
            writer.Write(list?.Count ?? 0);
            if (list == null)
                continue;
            foreach (PathEdge e in list)
            {
                writer.Write(e.vertex);
                writer.Write(e.cost);
            }
        }
        bspTree!.Serialize(writer);
    }

    /// <summary>Reads a ready path finder; every count, index and number is checked (see <see cref="NavigationReader"/>).</summary>
    public PathFinder(NavigationReader reader)
    {
        width = reader.ReadSingle("the path finder's width");
        height = reader.ReadSingle("the path finder's height");
        radius = reader.ReadSingle("the path finder's radius");
        int n = WallRings.Read(reader, "path finder", points, segments, segmentNormals);
        int segmentCount = segments.Count;
        if (reader.Remaining < 9L * n)
            throw reader.Fail("the data ends inside the path finder's corner flags");
        for (int i = 0; i < n; i++)
            protrudingVertexCheck.Add(reader.ReadBoolean("a corner flag"));
        for (int i = 0; i < n; i++)
            vertexAngleLimits.Add(reader.ReadVec2("a corner cone"));
        for (int i = 0; i < n; i++)
        {
            int count = reader.ReadCount(8, "an edge count");
            if (count == 0)
            {
                edges.Add(null);
                continue;
            }
            var list = new List<PathEdge>(count);
            for (int j = 0; j < count; j++)
            {
                int vertex = reader.ReadIndex(n, "an edge's vertex");
                float cost = reader.ReadSingle("an edge's cost");
                if (cost < 0f)
                    throw reader.Fail($"an edge's cost is negative ({cost})");
                list.Add(new PathEdge(vertex, cost));
            }
            edges.Add(list);
        }
        sourceIndex = n;
        targetIndex = n + 1;
        markerValue = 0;
        vertexMarker = new int[n + 2];
        bspTree = new BSPTree(reader);
        if (bspTree.segments.Count != segmentCount)
            throw reader.Fail($"the path finder's wall tree has {bspTree.segments.Count} segments, not {segmentCount}");
        AppendQuerySlots(n);
    }
}
