using Sightline.Geometry.Bsp;
using Sightline.Geometry.Serialization;
using static Sightline.Geometry.Tests.Fixtures;

namespace Sightline.Geometry.Tests;

public sealed class BSPTreeTests
{
    private static BSPTree Tree(params List<Vec2>[] loops)
    {
        var points = new List<Vec2>();
        var segments = new List<IndexPair>();
        foreach (var loop in loops)
        {
            int b = points.Count;
            points.AddRange(loop);
            for (int k = 0; k < loop.Count; k++)
                segments.Add(new IndexPair(b + k, b + (k + 1) % loop.Count));
        }
        var tree = new BSPTree(points, segments);
        tree.GenerateTree();
        return tree;
    }

    // The inside of a room as its walls are wound (clockwise, normals pointing in).
    private static List<Vec2> Room(float w, float h) => new() { new(0, 0), new(0, h), new(w, h), new(w, 0) };

    private static (List<(int segment, Vec2 range)> visible, List<Vec2> covered) Query(BSPTree tree, Vec2 p)
    {
        var visible = new List<(int, Vec2)>();
        var covered = new List<Vec2>();
        tree.GetVisibleSegment(p, visible, covered);
        return (visible, covered);
    }

    [Fact]
    public void ViewerInsideASquareRoomSeesAllFourWallsRoundTheCircle()
    {
        var (visible, covered) = Query(Tree(Room(10, 10)), new Vec2(3, 6));
        Assert.Equal(new[] { new Vec2(0, 360) }, covered);
        Assert.Equal(new[] { 0, 1, 2, 3 }, visible.Select(v => v.segment).Distinct().OrderBy(i => i));
        // The ranges tile the circle: their lengths add up to 360 and none overlaps another.
        Assert.Equal(360.0, visible.Sum(v => (double)(v.range.y - v.range.x)), 3);
        var sorted = visible.Select(v => v.range).OrderBy(r => r.x).ToList();
        for (int i = 1; i < sorted.Count; i++)
            Assert.True(sorted[i].x >= sorted[i - 1].y - 1e-4);
    }

    [Fact]
    public void AWallAcrossTheZeroDirectionIsEnteredInTwoPieces()
    {
        // A block to the right of the viewer: its left face spans from below to above the +x direction.
        var tree = Tree(Room(10, 10), Box(7, 4, 8, 6));
        var (visible, _) = Query(tree, new Vec2(5, 5));
        var leftFace = visible.Where(v => v.segment == 7).Select(v => v.range).OrderBy(r => r.x).ToList();
        Assert.Equal(2, leftFace.Count);
        Assert.Equal(0f, leftFace[0].x);
        Assert.Equal(26.565f, leftFace[0].y, 3);
        Assert.Equal(333.435f, leftFace[1].x, 3);
        Assert.Equal(360f, leftFace[1].y);
    }

    [Fact]
    public void ViewerInTheMiddleOfAWallSeesNothingBehindIt()
    {
        // Standing on the block's bottom face: that face covers the whole half-plane above.
        var tree = Tree(Room(10, 10), Box(2, 4, 8, 6));
        var (visible, covered) = Query(tree, new Vec2(5, 4));
        Assert.Equal(new[] { new Vec2(0, 360) }, covered);
        Assert.All(visible.Where(v => v.range.x < 180 - 1e-3), v => Assert.Equal(4, v.segment));
        Assert.DoesNotContain(visible, v => v.segment == 6); // the top face, behind the one stood on
    }

    [Fact]
    public void ViewerOnAWallEndSeesThatWallFromItsDirectionToTheInwardVertexNormal()
    {
        var tree = Tree(Room(10, 10), Box(2, 4, 8, 6));
        var (visible, _) = Query(tree, new Vec2(2, 4));
        // Bottom face (2,4)->(8,4) starts here: from its direction 0 to the inward vertex normal at 45 degrees.
        var bottom = visible.Where(v => v.segment == 4).Select(v => v.range).ToList();
        Assert.Single(bottom);
        Assert.Equal(0f, bottom[0].x, 3);
        Assert.Equal(45f, bottom[0].y, 3);
    }

    [Fact]
    public void AnArcAlreadyCoveredAddsNothing()
    {
        // The far block hides wholly behind the near one.
        var tree = Tree(Room(20, 10), Box(6, 3, 7, 7), Box(12, 4.5f, 13, 5.5f));
        var (visible, _) = Query(tree, new Vec2(2, 5));
        Assert.DoesNotContain(visible, v => v.segment >= 8);
    }

    [Theory]
    [InlineData(0f, -1f, 0f, 1f, BSPTree.SplitType.SPLIT_FRONT)]
    [InlineData(0f, 1f, 0f, -1f, BSPTree.SplitType.SPLIT_BACK)]
    [InlineData(-3f, 0f, -2f, 0f, BSPTree.SplitType.COLLINEAR)]
    [InlineData(0f, -1f, 0f, 0f, BSPTree.SplitType.FRONT)] // one end on the line, one in front
    [InlineData(0f, 2f, 1f, 3f, BSPTree.SplitType.BACK)]
    public void Classification(float ax, float ay, float bx, float by, BSPTree.SplitType expected)
    {
        // Splitter along +x: its normal (0, -1) makes y < 0 the front.
        var splitter = new BSPTree.SegmentData(new Vec2(-1, 0), new Vec2(1, 0));
        var target = new BSPTree.SegmentData(new Vec2(ax, ay), new Vec2(bx, by));
        Assert.Equal(expected, BSPTree.GetSplitType(splitter, target, 0, 1));
    }

    [Fact]
    public void CrossingWallsAreCutAtTheCrossing()
    {
        var points = new List<Vec2> { new(-1, 0), new(3, 0), new(0, -1), new(0, 3) };
        var tree = new BSPTree(points, new List<IndexPair> { new(0, 1), new(2, 3) });
        tree.GenerateTree();
        var pieces = new List<BSPTreeSegment>();
        void Walk(BSPTreeNode? n)
        {
            if (n == null) return;
            pieces.AddRange(n.data);
            Walk(n.left);
            Walk(n.right);
        }
        Walk(tree.root);
        var cut = pieces.Where(p => p.index == pieces.GroupBy(q => q.index).First(g => g.Count() == 2).Key)
            .OrderBy(p => p.s).ToList();
        Assert.Equal(0f, cut[0].s);
        Assert.Equal(0.25f, cut[0].t, 5);
        Assert.Equal(cut[0].t, cut[1].s);
        Assert.Equal(1f, cut[1].t);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // as read back from a level file
    public void AWallCutOnTheViewersLineMeetsTheNearWallExactlyInTheLinesDirection(bool readBack)
    {
        // The short wall on x = 14.7 cuts the long far wall, and no float parameter along the far wall lands
        // exactly on that line. Seen from below on the same line, the far wall's pieces must still meet exactly
        // straight up, where the near wall's corner (14.7, 9.7) lies: a cut point a float step to the right
        // would leave the far wall a sliver in front of the near wall's end and hide that corner.
        var points = new List<Vec2> { new(0.3f, 12.7f), new(21.7f, 12.7f), new(14.7f, 9.7f), new(17.7f, 9.7f), new(14.7f, 11.3f) };
        var tree = new BSPTree(points, new List<IndexPair> { new(0, 1), new(2, 3), new(4, 2) });
        tree.GenerateTree();
        if (readBack)
        {
            using var ms = new MemoryStream();
            using (var w = new BinaryWriter(ms))
                tree.Serialize(w);
            tree = new BSPTree(new NavigationReader(ms.ToArray()));
        }
        var (visible, covered) = Query(tree, new Vec2(14.7f, 9.6f));
        Vec2 near = Assert.Single(visible, v => v.segment == 1).range;
        Assert.True(MathUtils.IsInBetweenAngle(90f, near.x, near.y), $"the near wall covers {near}");
        Assert.Equal(90f, Assert.Single(visible, v => v.segment == 0).range.x);
        Assert.Equal(new[] { new Vec2(near.x, covered[0].y) }, covered);
    }

    [Fact]
    public void TheMostEvenSplitterIsChosen()
    {
        // Three parallel walls: only the middle one has a wall on each side.
        var points = new List<Vec2> { new(0, 0), new(0, 1), new(1, 0), new(1, 1), new(2, 0), new(2, 1) };
        var tree = new BSPTree(points, new List<IndexPair> { new(0, 1), new(2, 3), new(4, 5) });
        var node = new BSPTreeNode { data = { new(0, 0, 1), new(1, 0, 1), new(2, 0, 1) } };
        Assert.Equal(1, tree.GetBestDivideIndex(node));
    }

    [Fact]
    public void ASinglePieceRootIsWrittenIn18Bytes()
    {
        var tree = new BSPTree(new List<Vec2> { new(0, 0), new(1, 0) }, new List<IndexPair> { new(0, 1) });
        tree.GenerateTree();
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
            tree.Serialize(w);
        byte[] bytes = ms.ToArray();
        Assert.Equal(4 + 48 + (4 + 12 + 1 + 1), bytes.Length);
        var back = new BSPTree(new NavigationReader(bytes));
        Assert.Single(back.root!.data);
        Assert.Null(back.root.left);
        Assert.Null(back.root.right);
    }

    [Fact]
    public void PrintDumpsEveryPieceToTheSink()
    {
        var sink = new RecordingSink();
        Diagnostics.GeometryDebug.Sink = sink;
        try
        {
            Tree(Room(4, 4)).Print();
        }
        finally
        {
            Diagnostics.GeometryDebug.Sink = null;
        }
        Assert.Equal(4, sink.Lines.Count(l => l.TrimStart().StartsWith("NODE = ", StringComparison.Ordinal)));
    }

    private sealed class RecordingSink : Diagnostics.IGeometryDebugSink
    {
        public readonly List<string> Lines = new();
        public void DrawLine(Vec2 from, Vec2 to, float duration) { }
        public void DrawPoint(Vec2 at, float size, float duration) { }
        public void Log(string line) => Lines.Add(line);
    }
}
