using BenchmarkDotNet.Attributes;
using Sightline.Geometry;
using Sightline.Geometry.Bsp;
using Sightline.Geometry.Navigation;

namespace Sightline.Benchmarks.Geometry;

/// <summary>
/// The path finder against its yardsticks on every shipped level and the same cell-centre pairs: 8-connected grid
/// A* on the level's 1 m cells and on 0.25 m cells (a quarter cell is blocked where its centre is inside a grown
/// wall), and a plain visibility graph with A*. The length ratios (path finder over each, over the pairs both can
/// walk) and a hash of the path finder's answers to many queries (see <see cref="PathResultHash"/>) are printed at set-up.
/// </summary>
[MemoryDiagnoser]
public class PathFinderBenchmarks
{
    private const int PAIRS = 200;

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = "level_01";

    /// <summary>Every level data file that ships, in name order (only those named in SIGHTLINE_BENCH_LEVELS, comma-separated, when it is set).</summary>
    public static IEnumerable<string> Levels()
    {
        var all = Directory.GetFiles(Path.Combine(Repo.Assets(), "Levels"), "*.bytes").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        var only = Environment.GetEnvironmentVariable("SIGHTLINE_BENCH_LEVELS");
        return string.IsNullOrWhiteSpace(only) ? all! : all.Where(l => only.Split(',', StringSplitOptions.TrimEntries).Contains(l)).ToArray()!;
    }

    private const int QUARTER = 4;

    private ShippedLevel level = null!;
    private PathFinder pathFinder = null!;
    private PathFinderData data = null!;
    private GridAStar grid = null!;
    private GridAStar quarterGrid = null!;
    private VisibilityGraphAStar visibilityGraph = null!;
    private readonly List<Vec2> path = new();
    private (Vec2 from, Vec2 to)[] cornerPairs = null!;
    private BSPTree sweepTree = null!;
    private readonly List<(int segment, Vec2 range)> sweepSegments = new();
    private readonly List<Vec2> sweepAngles = new();

    [GlobalSetup]
    public void Setup()
    {
        level = new ShippedLevel(Level, PAIRS, 42);
        pathFinder = level.Data.PathFinder;
        pathFinder.WaitForQuickAnswers();
        // Walkers that follow a path stand on wall corners, where the per-cell table cannot tell and the wall tree
        // is swept: starts on graph corners, goals on the same cell centres.
        var corners = Enumerable.Range(0, pathFinder.GetPoints().Count - 2).Where(pathFinder.IsGraphNode).ToArray();
        var rng = new Random(43);
        cornerPairs = level.Pairs.Select(p => (pathFinder.GetPoints()[corners[rng.Next(corners.Length)]], p.to)).ToArray();
        data = new PathFinderData(pathFinder.GetPoints(), pathFinder.GetSourceIndex(), pathFinder.GetTargetIndex());
        grid = new GridAStar(level.Width, level.Height, level.Blocked);
        visibilityGraph = new VisibilityGraphAStar(pathFinder, level.Pairs[0].from);
        var quarterBlocked = new bool[level.Width * QUARTER * level.Height * QUARTER];
        for (var i = 0; i < quarterBlocked.Length; i++)
        {
            var x = i % (level.Width * QUARTER);
            var y = i / (level.Width * QUARTER);
            quarterBlocked[i] = !visibilityGraph.IsFree(new Vec2((x + 0.5f) / QUARTER, (y + 0.5f) / QUARTER));
        }
        quarterGrid = new GridAStar(level.Width * QUARTER, level.Height * QUARTER, quarterBlocked);
        sweepTree = new BSPTree(pathFinder.GetPoints(), pathFinder.GetSegments().ToList());
        sweepTree.GenerateTree();
        double found = 0, cells = 0, foundQ = 0, quarters = 0, foundV = 0, graph = 0;
        foreach (var (from, to) in level.Pairs)
        {
            pathFinder.FindPath(path, from, to, data);
            if (path.Count == 0)
                continue;
            double length = 0;
            Vec2 at = from;
            for (int i = path.Count - 1; i >= 0; i--)
            {
                length += Vec2.Distance(at, path[i]);
                at = path[i];
            }
            float gridLength = grid.Search(Cell(from), Cell(to));
            if (!float.IsInfinity(gridLength))
                (found, cells) = (found + length, cells + gridLength);
            float quarterLength = quarterGrid.Search(QuarterCell(from), QuarterCell(to)) / QUARTER;
            if (!float.IsInfinity(quarterLength))
                (foundQ, quarters) = (foundQ + length, quarters + quarterLength);
            float graphLength = visibilityGraph.Search(from, to);
            if (!float.IsInfinity(graphLength))
                (foundV, graph) = (foundV + length, graph + graphLength);
        }
        Console.WriteLine($"// {Level}: path finder length / grid A* (1 m) = {found / cells:F4}, / grid A* (0.25 m) = {foundQ / quarters:F4}, " +
            $"/ visibility graph = {foundV / graph:F4} ({visibilityGraph.Corners} corners); " +
            $"answers hash {PathResultHash.Of(new ShippedLevel(Level, 0, 42)):x16} over {PathResultHash.QUERIES} queries");
    }

    private int Cell(Vec2 p) => (int)p.x + (int)p.y * level.Width;

    private int QuarterCell(Vec2 p) => (int)(p.x * QUARTER) + (int)(p.y * QUARTER) * level.Width * QUARTER;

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

    /// <summary>Queries from wall corners, where a walker on its way stands.</summary>
    [Benchmark(OperationsPerInvoke = PAIRS)]
    public int FindPathFromCorners()
    {
        int points = 0;
        foreach (var (from, to) in cornerPairs)
        {
            pathFinder.FindPath(path, from, to, data);
            points += path.Count;
        }
        return points;
    }

    /// <summary>
    /// What linking a start and a goal into the graph costs by the wall tree alone: its two sweeps, from the start
    /// and from the goal. The path finder sweeps only for points its per-cell table cannot tell about (those within
    /// a millimetre of a wall line or of a sight line's corner).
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
    public float GridAStarQuarterCells()
    {
        float total = 0;
        foreach (var (from, to) in level.Pairs)
            total += quarterGrid.Search(QuarterCell(from), QuarterCell(to));
        return total;
    }

    [Benchmark(OperationsPerInvoke = PAIRS)]
    public float VisibilityGraphAStar()
    {
        float total = 0;
        foreach (var (from, to) in level.Pairs)
            total += visibilityGraph.Search(from, to);
        return total;
    }

    [Benchmark(OperationsPerInvoke = PAIRS)]
    public float GridAStarOctile()
    {
        float total = 0;
        foreach (var (from, to) in level.Pairs)
            total += grid.Search(Cell(from), Cell(to));
        return total;
    }
}
