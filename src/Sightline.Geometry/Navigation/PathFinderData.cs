namespace Sightline.Geometry.Navigation;

/// <summary>
/// One character's adaptive A* state: heuristics learned from its earlier searches (up to the last
/// <see cref="PATH_SAVE_COUNT"/>), corrected for how far the goal has moved since.
/// </summary>
public sealed class PathFinderData
{
    public const float BIG_NUMBER = 1000000000.0f;
    public const int PATH_SAVE_COUNT = 1800;

    internal readonly List<Vec2> points;
    internal readonly int sourceIndex;
    internal readonly int targetIndex;
    internal readonly float[] g;
    internal readonly float[] h;
    internal readonly int[] search;
    internal int counter;
    internal readonly float[] pathCost = new float[PATH_SAVE_COUNT];
    // The goal's movement adds up over the character's whole life, so it is kept in double: in float, after a few
    // thousand searches its rounding alone outgrew the tolerance of a path's length, and past about 16 million
    // metres a small move would no longer change the sum at all, leaving learned heuristics too high.
    internal readonly double[] deltaH = new double[PATH_SAVE_COUNT];
    internal Vec2 lastTargetPoint;

    // Learned heuristics are walking distances to the goal of their search. Lowering them by the straight-line
    // distance the goal has moved keeps them admissible only while that move is itself walkable in a straight
    // line; a goal that jumps out of sight of its last position starts a new epoch, and values learned in an
    // earlier epoch are not reused.
    internal readonly int[] epoch = new int[PATH_SAVE_COUNT];
    internal int currentEpoch;

    /// <summary>Set by the path finder before each search: whether the straight line from the last goal to the new
    /// one is walkable.</summary>
    internal bool goalMoveInSight = true;

    public PathFinderData(List<Vec2> points, int sourceIndex, int targetIndex)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (sourceIndex < 0 || targetIndex < 0 || sourceIndex >= points.Count || targetIndex >= points.Count)
            throw new ArgumentException("The start and goal slots must be points of the path finder.");
        this.points = points;
        this.sourceIndex = sourceIndex;
        this.targetIndex = targetIndex;
        g = new float[points.Count];
        h = new float[points.Count];
        search = new int[points.Count];
        Array.Fill(search, -1);
        lastTargetPoint = points[targetIndex];
    }

    /// <summary>Number of searches done so far.</summary>
    public int Counter => counter;

    public static float Heuristic(Vec2 p0, Vec2 p1) => Vec2.Distance(p0, p1);

    public void Begin()
    {
        Vec2 goal = points[targetIndex];
        g[sourceIndex] = 0f;
        h[sourceIndex] = Heuristic(points[sourceIndex], goal);
        search[sourceIndex] = counter;
        if (counter == 0)
        {
            // The goal correction starts from the first search's goal, not from wherever the goal slot was.
            lastTargetPoint = goal;
        }
        else
        {
            double prev = deltaH[(counter + PATH_SAVE_COUNT - 1) % PATH_SAVE_COUNT];
            if (MathUtils.IsSamePoint(goal, lastTargetPoint))
            {
                deltaH[counter % PATH_SAVE_COUNT] = prev;
            }
            else
            {
                deltaH[counter % PATH_SAVE_COUNT] = prev + Heuristic(goal, lastTargetPoint);
                lastTargetPoint = goal;
                if (!goalMoveInSight)
                    currentEpoch++;
            }
        }
        epoch[counter % PATH_SAVE_COUNT] = currentEpoch;
    }

    /// <summary>Prepares v for the current search; true when it was not yet part of it.</summary>
    public bool InitializeState(int v)
    {
        if (search[v] == counter)
            return false;
        int a = search[v];
        search[v] = counter;
        Vec2 goal = points[targetIndex];
        if (a == -1 || a <= counter - PATH_SAVE_COUNT || epoch[a % PATH_SAVE_COUNT] != currentEpoch)
        {
            g[v] = BIG_NUMBER;
            h[v] = Heuristic(points[v], goal);
        }
        else
        {
            float cost = pathCost[a % PATH_SAVE_COUNT];
            // Only a search that reached its goal teaches anything: a failed one stores BIG_NUMBER, and learning
            // from it would give every vertex it touched a heuristic of about a billion, which stays wrong once
            // the goal has moved to where those vertices can reach it.
            if (cost < BIG_NUMBER && cost > g[v] + h[v])
                h[v] = cost - g[v];
            h[v] = (float)(h[v] - (deltaH[counter % PATH_SAVE_COUNT] - deltaH[a % PATH_SAVE_COUNT]));
            h[v] = MathF.Max(h[v], Heuristic(points[v], goal));
            g[v] = BIG_NUMBER;
        }
        return true;
    }

    public void End(bool found)
    {
        pathCost[counter % PATH_SAVE_COUNT] = found ? g[targetIndex] : BIG_NUMBER;
        counter++;
    }
}
