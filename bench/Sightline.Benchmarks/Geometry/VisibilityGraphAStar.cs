using Sightline.Geometry;
using Sightline.Geometry.Navigation;

namespace Sightline.Benchmarks.Geometry;

/// <summary>
/// The plain yardstick for the path finder: a visibility graph over every corner of the grown walls, built once
/// per level by testing each pair of corners against every wall piece, and A* over it with the straight-line
/// heuristic; a query links its start and goal to every corner they see the same way. Free space is told by the
/// winding number of the wall rings, as the walls are closed rings. Buffers are sized once.
/// </summary>
public sealed class VisibilityGraphAStar
{
    private readonly Vec2[] corners;
    private readonly (Vec2 a, Vec2 b)[] walls;
    private readonly List<int>[] links;
    private readonly int freeWinding;
    private readonly float[] g;
    private readonly int[] stamp;
    private readonly bool[] closed;
    private readonly List<(float key, int node)> open = new();
    private readonly List<int> startSees = new(), goalSees = new();
    private int search;

    public VisibilityGraphAStar(PathFinder pathFinder, Vec2 freePoint)
    {
        var points = pathFinder.GetPoints();
        var segments = pathFinder.GetSegments();
        walls = segments.Select(s => (points[s.x], points[s.y])).ToArray();
        corners = segments.SelectMany(s => new[] { s.x, s.y }).Distinct().Select(i => points[i]).ToArray();
        freeWinding = Winding(freePoint);
        links = new List<int>[corners.Length];
        for (var i = 0; i < corners.Length; i++)
            links[i] = new List<int>();
        for (var i = 0; i < corners.Length; i++)
        {
            for (var j = i + 1; j < corners.Length; j++)
            {
                if (Sees(corners[i], corners[j]))
                {
                    links[i].Add(j);
                    links[j].Add(i);
                }
            }
        }
        g = new float[corners.Length + 2];
        stamp = new int[corners.Length + 2];
        closed = new bool[corners.Length + 2];
    }

    public int Corners => corners.Length;

    /// <summary>True where a walker's centre may stand (outside every grown wall).</summary>
    public bool IsFree(Vec2 p) => Winding(p) == freeWinding;

    /// <summary>The length of the shortest path, or infinity when the goal cannot be reached.</summary>
    public float Search(Vec2 start, Vec2 goal)
    {
        if (Sees(start, goal))
            return Vec2.Distance(start, goal);
        startSees.Clear();
        goalSees.Clear();
        for (var i = 0; i < corners.Length; i++)
        {
            if (Sees(start, corners[i]))
                startSees.Add(i);
            if (Sees(goal, corners[i]))
                goalSees.Add(i);
        }
        search++;
        int startNode = corners.Length, goalNode = corners.Length + 1;
        open.Clear();
        Open(startNode, 0f, start, goal);
        while (open.Count > 0)
        {
            var best = 0;
            for (var i = 1; i < open.Count; i++)
            {
                if (open[i].key < open[best].key)
                    best = i;
            }
            var node = open[best].node;
            open[best] = open[^1];
            open.RemoveAt(open.Count - 1);
            if (closed[node] && stamp[node] == search)
                continue;
            closed[node] = true;
            if (node == goalNode)
                return g[node];
            var at = node == startNode ? start : corners[node];
            if (node == startNode)
            {
                foreach (var next in startSees)
                    Relax(next, g[node] + Vec2.Distance(at, corners[next]), goal);
                continue;
            }
            foreach (var next in links[node])
                Relax(next, g[node] + Vec2.Distance(at, corners[next]), goal);
            if (goalSees.Contains(node))
                Relax(goalNode, g[node] + Vec2.Distance(at, goal), goal);
        }
        return float.PositiveInfinity;

        void Relax(int next, float cost, Vec2 target)
        {
            if (stamp[next] == search && (closed[next] || g[next] <= cost))
                return;
            Open(next, cost, next == goalNode ? target : corners[next], target);
        }
    }

    private void Open(int node, float cost, Vec2 at, Vec2 goal)
    {
        if (stamp[node] != search)
        {
            stamp[node] = search;
            closed[node] = false;
        }
        g[node] = cost;
        open.Add((cost + Vec2.Distance(at, goal), node));
    }

    // A straight walk is free when it crosses no wall piece and its middle stands in free space.
    private bool Sees(Vec2 a, Vec2 b)
    {
        foreach (var (p, q) in walls)
        {
            if (Crosses(a, b, p, q))
                return false;
        }
        return IsFree(new Vec2((a.x + b.x) / 2f, (a.y + b.y) / 2f));
    }

    private static bool Crosses(Vec2 a, Vec2 b, Vec2 p, Vec2 q)
    {
        float d1 = Side(p, q, a), d2 = Side(p, q, b), d3 = Side(a, b, p), d4 = Side(a, b, q);
        const float e = 1e-5f;
        return (d1 > e && d2 < -e || d1 < -e && d2 > e) && (d3 > e && d4 < -e || d3 < -e && d4 > e);
    }

    private static float Side(Vec2 a, Vec2 b, Vec2 p) => (b.x - a.x) * (p.y - a.y) - (b.y - a.y) * (p.x - a.x);

    private int Winding(Vec2 p)
    {
        var w = 0;
        foreach (var (a, b) in walls)
        {
            if (a.y <= p.y)
            {
                if (b.y > p.y && Side(a, b, p) > 0f)
                    w++;
            }
            else if (b.y <= p.y && Side(a, b, p) < 0f)
            {
                w--;
            }
        }
        return w;
    }
}
