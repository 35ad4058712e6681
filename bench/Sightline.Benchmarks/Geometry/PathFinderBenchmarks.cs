using BenchmarkDotNet.Attributes;
using Sightline.Geometry;
using Sightline.Geometry.Bsp;
using Sightline.Geometry.Navigation;

namespace Sightline.Benchmarks.Geometry;

/// <summary>
/// The visibility-graph path finder against 8-connected grid A* on the same shipped levels and the same cell-centre
/// pairs. The length ratio (path finder over grid, over the pairs both can walk) is printed at set-up.
/// </summary>
[MemoryDiagnoser]
public class PathFinderBenchmarks
{
    private const int PAIRS = 200;

    [Params("level_01", "level_02", "level_03")]
    public string Level { get; set; } = "level_01";

    private ShippedLevel level = null!;
    private PathFinder pathFinder = null!;
    private PathFinderData data = null!;
    private GridAStar grid = null!;
    private readonly List<Vec2> path = new();
    private BSPTree sweepTree = null!;
    private readonly List<(int segment, Vec2 range)> sweepSegments = new();
    private readonly List<Vec2> sweepAngles = new();

    [GlobalSetup]
    public void Setup()
    {
        level = new ShippedLevel(Level, PAIRS, 42);
        pathFinder = level.Data.PathFinder;
        data = new PathFinderData(pathFinder.GetPoints(), pathFinder.GetSourceIndex(), pathFinder.GetTargetIndex());
        grid = new GridAStar(level.Width, level.Height, level.Blocked);
        sweepTree = new BSPTree(pathFinder.GetPoints(), pathFinder.GetSegments().ToList());
        sweepTree.GenerateTree();
        double visibility = 0, cells = 0;
        foreach (var (from, to) in level.Pairs)
        {
            pathFinder.FindPath(path, from, to, data);
            float gridLength = grid.Search(Cell(from), Cell(to));
            if (path.Count == 0 || float.IsInfinity(gridLength))
                continue;
            double length = 0;
            Vec2 at = from;
            for (int i = path.Count - 1; i >= 0; i--)
            {
                length += Vec2.Distance(at, path[i]);
                at = path[i];
            }
            visibility += length;
            cells += gridLength;
        }
        Console.WriteLine($"// {Level}: path finder length / grid A* length = {visibility / cells:F4}");
    }

    private int Cell(Vec2 p) => (int)p.x + (int)p.y * level.Width;

    [Benchmark(OperationsPerInvoke = PAIRS)]
    public int FindPath()
    {
        int points = 0;
        foreach (var (from, to) in level.Pairs)
        {
            pathFinder.FindPath(path, from, to, data);
            points += path.Count;
        }
        return points;
    }

    /// <summary>
    /// The floor under every query that is not a straight line: the two wall-tree sweeps, from the start and from
    /// the goal, that link them into the graph, with no linking and no search.
    /// </summary>
    [Benchmark(OperationsPerInvoke = PAIRS)]
    public int TwoSweepsOnly()
    {
        int seen = 0;
        foreach (var (from, to) in level.Pairs)
        {
            sweepSegments.Clear();
            sweepAngles.Clear();
            sweepTree.GetVisibleSegment(from, sweepSegments, sweepAngles);
            seen += sweepSegments.Count;
            sweepSegments.Clear();
            sweepAngles.Clear();
            sweepTree.GetVisibleSegment(to, sweepSegments, sweepAngles);
            seen += sweepSegments.Count;
        }
        return seen;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = PAIRS)]
    public float GridAStarOctile()
    {
        float total = 0;
        foreach (var (from, to) in level.Pairs)
            total += grid.Search(Cell(from), Cell(to));
        return total;
    }
}
