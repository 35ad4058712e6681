namespace Sightline.Geometry.Tests.Oracles;

/// <summary>
/// Exact Euclidean shortest paths by brute force: the full visibility graph over every wall vertex inside the
/// walkable rectangle, and Dijkstra per query.
/// </summary>
public sealed class ShortestPathOracle
{
    private readonly WallSet walls;
    private readonly List<(double x, double y)> nodes = new();
    /// <summary>
    /// Indexed like nodes and symmetric; infinity marks a pair without a clear line between them.
    /// </summary>
    private readonly double[,] cost;

    public ShortestPathOracle(WallSet walls)
    {
        this.walls = walls;
        foreach (var v in walls.Vertices)
        {
            // Corners lie on their own walls, which InMaterial doesn't count as inside, so only
            // those buried in another shape or too near or beyond the rectangle drop out.
            if (walls.InRect(v.x, v.y, 1e-4) && !walls.InMaterial(v.x, v.y))
                nodes.Add(v);
        }
        int n = nodes.Count;
        cost = new double[n, n];
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                double c = walls.IsClear(nodes[i].x, nodes[i].y, nodes[j].x, nodes[j].y)
                    ? Dist(nodes[i], nodes[j]) : double.PositiveInfinity;
                cost[i, j] = cost[j, i] = c;
            }
        }
    }

    private static double Dist((double x, double y) a, (double x, double y) b) =>
        Math.Sqrt((a.x - b.x) * (a.x - b.x) + (a.y - b.y) * (a.y - b.y));

    /// <summary>Length of the shortest path, or infinity when there is none.</summary>
    public double ShortestLength(Vec2 start, Vec2 goal) => ShortestLength(start, goal, null);

    /// <summary>The same, filling <paramref name="route"/> (when given) with the corners walked, start first.</summary>
    public double ShortestLength(Vec2 start, Vec2 goal, List<(double x, double y)>? route) =>
        ShortestLength(start, goal, route, double.PositiveInfinity);

    /// <summary>
    /// Length of the shortest path when it is no longer than <paramref name="bound"/>, else infinity. Corners that
    /// cannot lie on so short a path are passed over, which makes checking a found path's length much quicker.
    /// </summary>
    public double ShortestLengthWithin(Vec2 start, Vec2 goal, double bound) => ShortestLength(start, goal, null, bound);

    private double ShortestLength(Vec2 start, Vec2 goal, List<(double x, double y)>? route, double bound)
    {
        route?.Clear();
        // A start inside a wall steps out to the nearest free point first; a goal inside one is reached from its
        // nearest free point.
        (double x, double y) s0 = (start.x, start.y), g0 = (goal.x, goal.y);
        (double x, double y) s = walls.NearestFree(s0.x, s0.y), g = walls.NearestFree(g0.x, g0.y);
        double ends = Dist(s0, s) + Dist(g, g0);
        if (double.IsNaN(s.x) || double.IsNaN(g.x))
            return double.PositiveInfinity;
        double length = ends + FreeLength(s, g, route, bound - ends);
        return length <= bound ? length : double.PositiveInfinity;
    }

    /// <summary>Whether p is (within a rounding step) the nearest free point to q.</summary>
    public bool IsNearestFree(Vec2 q, Vec2 p)
    {
        var (x, y) = walls.NearestFree(q.x, q.y);
        return Math.Abs(Dist((q.x, q.y), (p.x, p.y)) - Dist((q.x, q.y), (x, y))) < 1e-5;
    }

    private double FreeLength((double x, double y) s, (double x, double y) g, List<(double x, double y)>? route, double bound)
    {
        if (walls.IsClear(s.x, s.y, g.x, g.y))
            return Dist(s, g);
        int n = nodes.Count;
        var toGoal = new double[n];
        var dist = new double[n];
        var done = new bool[n];
        var prev = new int[n];
        Array.Fill(prev, -1);
        int bestLast = -1;
        for (int i = 0; i < n; i++)
        {
            bool mayLie = Dist(s, nodes[i]) + Dist(nodes[i], g) <= bound;
            dist[i] = mayLie && walls.IsClear(s.x, s.y, nodes[i].x, nodes[i].y) ? Dist(s, nodes[i]) : double.PositiveInfinity;
            toGoal[i] = double.NaN; // filled lazily
        }
        double best = double.PositiveInfinity;
        while (true)
        {
            int u = -1;
            for (int i = 0; i < n; i++)
            {
                if (!done[i] && (u < 0 || dist[i] < dist[u]))
                    u = i;
            }
            if (u < 0 || double.IsPositiveInfinity(dist[u]) || dist[u] >= best)
            {
                for (int v = bestLast; route != null && v >= 0; v = prev[v])
                    route.Insert(0, nodes[v]);
                return best;
            }
            done[u] = true;
            if (dist[u] + Dist(nodes[u], g) > bound)
                continue;
            if (double.IsNaN(toGoal[u]))
                toGoal[u] = walls.IsClear(nodes[u].x, nodes[u].y, g.x, g.y) ? Dist(nodes[u], g) : double.PositiveInfinity;
            if (dist[u] + toGoal[u] < best)
            {
                best = dist[u] + toGoal[u];
                bestLast = u;
            }
            for (int v = 0; v < n; v++)
            {
                if (!done[v] && dist[u] + cost[u, v] < dist[v])
                {
                    dist[v] = dist[u] + cost[u, v];
                    prev[v] = u;
                }
            }
        }
    }
}
