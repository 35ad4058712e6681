namespace Sightline.Geometry.Navigation;

/// <summary>
/// The walking distance between every two graph corners, and the way between them, worked out once per level by a
/// Dijkstra search from each corner over the graph. A query then needs no search: a shortest way that is no straight
/// line leaves the start along one of its links and reaches the goal along one of the goal's, so it is the least of
/// link + distance + link over the pairs of links.
/// </summary>
internal sealed class CornerDistances
{
    /// <summary>
    /// The most corners a table is worked out for at load (its cost grows with the cube of the count: about 8 ms
    /// for 200); a level with more searches each query.
    /// </summary>
    public const int MAX_CORNERS = 200;

    private readonly int count;
    private readonly int[] cornerOf;
    private readonly int[] vertexOf;
    private readonly double[] distance;
    private readonly int[] previous;

    /// <param name="isGraphNode">Which vertices are graph corners.</param>
    /// <param name="edges">Each vertex's graph edges as set up (null or empty where it has none).</param>
    public CornerDistances(bool[] isGraphNode, PathEdge[]?[] edges)
    {
        cornerOf = new int[isGraphNode.Length];
        var vertices = new List<int>();
        for (int v = 0; v < isGraphNode.Length; v++)
        {
            cornerOf[v] = isGraphNode[v] ? vertices.Count : -1;
            if (isGraphNode[v])
                vertices.Add(v);
        }
        vertexOf = vertices.ToArray();
        count = vertexOf.Length;
        distance = new double[count * count];
        previous = new int[count * count];
        var done = new bool[count];
        for (int source = 0; source < count; source++)
        {
            // PERF: the graphs are small and dense, so the plain O(n²) Dijkstra, no heap.
            Span<double> dist = distance.AsSpan(source * count, count);
            Span<int> prev = previous.AsSpan(source * count, count);
            dist.Fill(double.PositiveInfinity);
            prev.Fill(-1);
            Array.Clear(done);
            dist[source] = 0;
            for (int step = 0; step < count; step++)
            {
                int u = -1;
                for (int c = 0; c < count; c++)
                {
                    if (!done[c] && (u < 0 || dist[c] < dist[u]))
                        u = c;
                }
                if (u < 0 || double.IsPositiveInfinity(dist[u]))
                    break;
                done[u] = true;
                foreach (PathEdge e in edges[vertexOf[u]] ?? Array.Empty<PathEdge>())
                {
                    int w = e.vertex < cornerOf.Length ? cornerOf[e.vertex] : -1;
                    if (w < 0)
                        continue;
                    double d = dist[u] + e.cost;
                    if (d < dist[w])
                    {
                        dist[w] = d;
                        prev[w] = u;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Adds the corners of the shortest way from the start's links to the goal's, goal end first; false when no
    /// pair of links is joined.
    /// </summary>
    public bool AddShortestWay(List<Vec2> path, List<PathEdge> startLinks, List<PathEdge> goalLinks, List<Vec2> points)
    {
        double best = double.PositiveInfinity;
        int from = -1, to = -1;
        foreach (PathEdge s in startLinks)
        {
            int i = cornerOf[s.vertex];
            if (i < 0)
                continue;
            int row = i * count;
            foreach (PathEdge g in goalLinks)
            {
                int j = cornerOf[g.vertex];
                if (j < 0)
                    continue;
                double d = s.cost + distance[row + j] + g.cost;
                if (d < best)
                {
                    (best, from, to) = (d, i, j);
                }
            }
        }
        if (from < 0)
            return false;
        for (int c = to; c != from; c = previous[from * count + c])
            path.Add(points[vertexOf[c]]);
        path.Add(points[vertexOf[from]]);
        return true;
    }
}
