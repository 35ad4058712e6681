/*
 * Finds shortest path lengths on a cell grid, where cell (x, y) has index x + y * width. Search
 * takes the cheapest open cell from a binary heap, relaxes its free neighbours and stops when the
 * goal is taken out. Touch resets a cell's state the first time a search meets it, so nothing is
 * cleared between searches. The buffers are shared by all searches, so an instance can run only
 * one at a time.
 */
namespace Sightline.Benchmarks.Geometry;

/// <summary>
/// The yardstick for the path finder: A* on the 8-connected cell grid with the octile heuristic. Diagonal steps
/// may not cut a blocked corner. Buffers are sized once, so a search allocates nothing.
/// </summary>
public sealed class GridAStar
{
    private static readonly float SQRT2 = MathF.Sqrt(2f);
    private readonly int width, height;
    private readonly bool[] blocked;
    private readonly float[] g;
    /// <summary>
    /// Number of the search that last touched each cell; g and closed are valid only where it
    /// equals the current search.
    /// </summary>
    private readonly int[] stamp;
    private readonly bool[] closed;
    private readonly int[] heap;
    private readonly float[] key;
    private int heapSize, search;

    public GridAStar(int width, int height, bool[] blocked)
    {
        this.width = width;
        this.height = height;
        this.blocked = blocked;
        int n = width * height;
        g = new float[n];
        stamp = new int[n];
        closed = new bool[n];
        // Each cell is closed once per search and pushes at most eight neighbours, so 8n entries
        // plus the start always fit.
        heap = new int[n * 8 + 1];
        key = new float[n * 8 + 1];
    }

    private float Octile(int a, int b)
    {
        // Diagonal steps cover the shorter axis and straight ones the rest: offsets 5 and 2 give 5
        // + 0.414 * 2, about 5.83.
        int dx = Math.Abs(a % width - b % width), dy = Math.Abs(a / width - b / width);
        return Math.Max(dx, dy) + (SQRT2 - 1f) * Math.Min(dx, dy);
    }

    private bool Free(int x, int y) => x >= 0 && y >= 0 && x < width && y < height && !blocked[x + y * width];

    /// <summary>The length of the shortest 8-connected path between two cells, or infinity.</summary>
    public float Search(int start, int goal)
    {
        search++;
        heapSize = 0;
        Touch(start);
        g[start] = 0f;
        Push(start, Octile(start, goal));
        while (heapSize > 0)
        {
            int a = Pop(out _);
            if (closed[a])
                continue; // a stale entry (lazy decrease-key)
            closed[a] = true;
            // The heuristic never overestimates and is consistent, so the cost is final once the
            // goal is popped.
            if (a == goal)
                return g[a];
            int ax = a % width, ay = a / width;
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx | dy) == 0 || !Free(ax + dx, ay + dy))
                        continue;
                    if (dx != 0 && dy != 0 && (!Free(ax + dx, ay) || !Free(ax, ay + dy)))
                        continue;
                    int b = a + dx + dy * width;
                    Touch(b);
                    if (closed[b])
                        continue;
                    float cost = g[a] + (dx != 0 && dy != 0 ? SQRT2 : 1f);
                    if (cost < g[b])
                    {
                        // An older entry for this cell stays in the heap with a higher key and is
                        // skipped when popped.
                        g[b] = cost;
                        Push(b, cost + Octile(b, goal));
                    }
                }
            }
        }
        return float.PositiveInfinity;
    }

    private void Touch(int v)
    {
        if (stamp[v] == search)
            return;
        stamp[v] = search;
        g[v] = float.PositiveInfinity;
        closed[v] = false;
    }

    private void Push(int v, float k)
    {
        // Moves larger parents down into the gap and writes the new entry once, at its final
        // place.
        int i = heapSize++;
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (key[p] <= k)
                break;
            heap[i] = heap[p];
            key[i] = key[p];
            i = p;
        }
        heap[i] = v;
        key[i] = k;
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry refills the root and sinks below smaller children.
    /// </summary>
    private int Pop(out float k)
    {
        int top = heap[0];
        k = key[0];
        int v = heap[--heapSize];
        float vk = key[heapSize];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapSize)
                break;
            if (c + 1 < heapSize && key[c + 1] < key[c])
                c++;
            if (key[c] >= vk)
                break;
            heap[i] = heap[c];
            key[i] = key[c];
            i = c;
        }
        heap[i] = v;
        key[i] = vk;
        return top;
    }
}
