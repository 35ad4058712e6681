using Sightline.Geometry.Bsp;
using Sightline.Geometry.Serialization;

namespace Sightline.Geometry.Visibility;

/// <summary>
/// The level's sight lines: for a point, the visible pieces of all walls as angular arcs. Its walls are the
/// level's walls as they are and its boundary is the whole level rectangle.
/// </summary>
public sealed class VisibilityChecker
{
    private readonly float width;
    private readonly float height;
    private BSPTree? bspTree;
    private readonly List<Vec2> points = new();
    private readonly List<Vec2> segmentNormals = new();
    private readonly List<IndexPair> segments = new();
    private readonly List<(int segment, Vec2 range)> visibleSegments = new();
    private readonly List<Vec2> visibleAngles = new();
    private readonly VisibleArcComparer visibleArcComparer = new();

    // PERF: List.Sort(IComparer) wraps the comparer in a new delegate on every call; this one is made once.
    private readonly Comparison<VisibleArc> compareArcs;

    public VisibilityChecker(int width, int height)
    {
        this.width = width;
        this.height = height;
        compareArcs = visibleArcComparer.Compare;
    }

    public float Width => width;
    public float Height => height;
    public bool IsFinalized => bspTree != null;
    public IReadOnlyList<Vec2> Points => points;
    public IReadOnlyList<IndexPair> Segments => segments;

    public void AddPolygon(IReadOnlyList<Vec2> polygon)
    {
        if (bspTree != null)
            throw new InvalidOperationException("Walls cannot be added after SetupFinalize.");
        if (polygon.Count < 3)
            throw new ArgumentException($"A wall polygon needs at least three vertices, not {polygon.Count}.", nameof(polygon));
        int b = points.Count;
        points.AddRange(polygon);
        WallRings.AppendRing(polygon, b, segments, segmentNormals);
    }

    public void SetupFinalize()
    {
        if (bspTree != null)
            throw new InvalidOperationException("SetupFinalize runs once.");
        AddPolygon(new[] { new Vec2(0, 0), new Vec2(0, height), new Vec2(width, height), new Vec2(width, 0) });
        GenerateBSPTree();
    }

    public void GenerateBSPTree()
    {
        bspTree = new BSPTree(points, segments);
        bspTree.GenerateTree();
    }

    /// <summary>
    /// Replaces the list's contents with the arcs visible from pos, sorted by start angle; empty when pos lies
    /// inside a wall.
    /// </summary>
    public void GetVisibility(Vec2 pos, List<VisibleArc> visibleArcs)
    {
        if (bspTree == null)
            throw new InvalidOperationException("The visibility checker is not set up: call SetupFinalize first.");
        visibleSegments.Clear();
        visibleAngles.Clear();
        bspTree.GetVisibleSegment(pos, visibleSegments, visibleAngles);
        visibleArcs.Clear();
        if (BackFaces.Surround(pos, visibleSegments, points, segments, segmentNormals))
            return; // inside a wall: nothing in sight
        foreach (var (segment, range) in visibleSegments)
        {
            // A wall seen edge-on from its own line comes out as an arc of no width, which would sit inside its
            // neighbour's arc and lead the view test's binary search astray; what it covers, its neighbours
            // cover within the tolerance.
            if (range.y - range.x < MathUtils.EPS)
                continue;
            IndexPair s = segments[segment];
            visibleArcs.Add(new VisibleArc(range, pos, points[s.x], points[s.y]));
        }
        visibleArcs.Sort(compareArcs);
    }

    public void Serialize(BinaryWriter writer)
    {
        if (bspTree == null)
            throw new InvalidOperationException("The visibility checker must be set up before it is written.");
        writer.Write(width);
        writer.Write(height);
        WallRings.Write(writer, points, points.Count, segments, segmentNormals);
        bspTree.Serialize(writer);
    }

    /// <summary>Reads a ready checker; every count, index and number is checked.</summary>
    public VisibilityChecker(NavigationReader reader)
    {
        compareArcs = visibleArcComparer.Compare;
        width = reader.ReadSingle("the visibility checker's width");
        height = reader.ReadSingle("the visibility checker's height");
        WallRings.Read(reader, "visibility checker", points, segments, segmentNormals);
        int segmentCount = segments.Count;
        bspTree = new BSPTree(reader);
        if (bspTree.segments.Count != segmentCount)
            throw reader.Fail($"the visibility checker's wall tree has {bspTree.segments.Count} segments, not {segmentCount}");
    }
}
