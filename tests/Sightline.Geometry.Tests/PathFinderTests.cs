using Sightline.Geometry.Navigation;
using Sightline.Geometry.Serialization;
using Sightline.Geometry.Tests.Oracles;
using static Sightline.Geometry.Tests.Fixtures;

namespace Sightline.Geometry.Tests;

public sealed class PathFinderTests
{
    // A 10 x 10 room with a block in the middle, walked with radius 0.5.
    private static PathFinder Room() => PathFinder(10, 10, 0.5f, Box(4, 2, 6, 8));

    [Fact]
    public void OpenLineGivesJustTheGoalEvenWhenFar()
    {
        var pf = Room();
        var path = new List<Vec2>();
        pf.FindPath(path, new Vec2(1, 1), new Vec2(9, 1.5f), DataFor(pf));
        Assert.Equal(new[] { new Vec2(9, 1.5f) }, path);
    }

    [Fact]
    public void GoalBehindAWallWalksCornersInReverseOrder()
    {
        var pf = Room();
        var path = new List<Vec2>();
        pf.FindPath(path, new Vec2(2, 5), new Vec2(8, 5), DataFor(pf));
        Assert.Equal(3, path.Count);
        Assert.Equal(new Vec2(8, 5), path[0]);
        Assert.Equal(4f, path[^1].x); // the first corner to walk to is on the near side
        Assert.Equal(6f, path[1].x);
        Assert.Equal(path[1].y, path[2].y);
        Assert.Equal(2 + 2 * Math.Sqrt(4 + 9), PathLength(new Vec2(2, 5), path), 4);
    }

    [Fact]
    public void StartInsideAWallStepsOutToTheNearestWallPointFirst()
    {
        var pf = Room();
        var path = new List<Vec2>();
        pf.FindPath(path, new Vec2(4.2f, 5), new Vec2(1, 5), DataFor(pf));
        Assert.Equal(new[] { new Vec2(1, 5), new Vec2(4, 5) }, path);
    }

    // A room whose outer wall is a frame of wall cells grown by 0.4: the floor is the hole (1.4 .. 8.6), and
    // between it and the walking rectangle (0.4 .. 9.6) lies the outer wall's grown band.
    private static PathFinder FramedRoom()
    {
        var hole = Box(1.4f, 1.4f, 8.6f, 8.6f);
        hole.Reverse();
        return PathFinder(10, 10, 0.4f, Box(-0.4f, -0.4f, 10.4f, 10.4f), hole, Box(4.6f, 3.6f, 5.4f, 6.4f));
    }

    [Theory]
    // In the outer wall's grown band, and beyond the walking rectangle into it.
    [InlineData(1.2f, 5f, 1.4f, 5f)]
    [InlineData(0.2f, 5f, 1.4f, 5f)]
    [InlineData(8.7f, 8.9f, 8.6f, 8.6f)]
    // In the band of the block in the middle.
    [InlineData(4.7f, 5f, 4.6f, 5f)]
    public void AStartInAGrownBandStepsOutToTheNearestFreePointFirst(float sx, float sy, float fx, float fy)
    {
        var pf = FramedRoom();
        var goal = new Vec2(3f, 2f);
        var path = new List<Vec2>();
        pf.FindPath(path, new Vec2(sx, sy), goal, DataFor(pf));
        Assert.Equal(goal, path[0]);
        Assert.Equal(new Vec2(fx, fy), path[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APathFromOrToAConvexCornerUsesItAtNoCost(bool cornerIsStart)
    {
        var pf = Room();
        var corner = new Vec2(4, 2);
        var other = new Vec2(8, 8);
        var path = new List<Vec2>();
        if (cornerIsStart)
            pf.FindPath(path, corner, other, DataFor(pf));
        else
            pf.FindPath(path, other, corner, DataFor(pf));
        double expected = 2 + Math.Sqrt(4 + 36);
        Assert.Equal(expected, PathLength(cornerIsStart ? corner : other, path), 4);
        Assert.Equal(cornerIsStart ? other : corner, path[0]);
    }

    [Fact]
    public void EnclosedGoalHasNoPath()
    {
        var hole = Box(6, 6, 8, 8);
        hole.Reverse();
        var pf = PathFinder(10, 10, 0.25f, Box(5, 5, 9, 9), hole);
        var path = new List<Vec2>();
        pf.FindPath(path, new Vec2(1, 1), new Vec2(7, 7), DataFor(pf));
        Assert.Empty(path);
    }

    [Fact]
    public void WallsWithoutFreeCornersGiveStraightLinesOrNothing()
    {
        // A wall across the whole room: its corners all lie outside the walkable rectangle.
        var pf = PathFinder(10, 10, 0.5f, Box(4, -1, 6, 11));
        var data = DataFor(pf);
        var path = new List<Vec2>();
        pf.FindPath(path, new Vec2(1, 1), new Vec2(3, 9), data);
        Assert.Equal(new[] { new Vec2(3, 9) }, path);
        pf.FindPath(path, new Vec2(1, 1), new Vec2(8, 9), data);
        Assert.Empty(path);
    }

    [Fact]
    public void QueriesLeaveTheGraphAsTheyFoundIt()
    {
        var pf = PathFinder(12, 10, 0.3f, Box(3, 2, 5, 8), Box(7, 1, 9, 4), Box(7, 6, 9, 9));
        int n = pf.GetPoints().Count;
        int[] before = Enumerable.Range(0, n - 2).Select(i => pf.GetEdges(i)?.Count ?? -1).ToArray();
        var data = DataFor(pf);
        var path = new List<Vec2>();
        var rng = new Random(3);
        for (int q = 0; q < 200; q++)
        {
            var s = new Vec2((float)rng.NextDouble() * 12, (float)rng.NextDouble() * 10);
            var g = new Vec2((float)rng.NextDouble() * 12, (float)rng.NextDouble() * 10);
            pf.FindPath(path, s, g, data);
        }
        int[] after = Enumerable.Range(0, n - 2).Select(i => pf.GetEdges(i)?.Count ?? -1).ToArray();
        Assert.Equal(before, after);
    }

    [Theory]
    [InlineData(1020)]
    [InlineData(1022)]
    [InlineData(1023)] // the right-hand query falls on the pass after the wrap
    [InlineData(1024)]
    [InlineData(2046)]
    [InlineData(2047)]
    public void PassNumbersComingRoundNeverHideCorners(int passesBefore)
    {
        // Two halves split by a wall with no free corners; the right half has a block to walk round.
        var pf = PathFinder(20, 10, 0.5f, Box(9, -1, 11, 11), Box(14, 2, 16, 8));
        var read = new PathFinder(new NavigationReader(Serialize(pf)));
        var data = DataFor(read);
        var path = new List<Vec2>();
        for (int i = 0; i < passesBefore; i++)
            read.FindPath(path, new Vec2(2, 2), new Vec2(3, 3), data); // a straight line: one pass, left corners only
        read.FindPath(path, new Vec2(12, 5), new Vec2(18, 5), data);
        Assert.Equal(2 + 2 * Math.Sqrt(4 + 9), PathLength(new Vec2(12, 5), path), 4);
    }

    private static byte[] Serialize(PathFinder pf)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
            pf.Serialize(w);
        return ms.ToArray();
    }

    [Fact]
    public void ALearnedHeuristicFromAFailedSearchDoesNotBlockTheNextOne()
    {
        // The goal first sits in a closed pocket (no path), then just outside it: the corners touched by the
        // failed search must not keep a heuristic of a billion.
        var hole = Box(6, 6, 8, 8);
        hole.Reverse();
        var pf = PathFinder(12, 12, 0.25f, Box(5, 5, 9, 9), hole, Box(2, 1, 3, 4));
        var data = DataFor(pf);
        var path = new List<Vec2>();
        pf.FindPath(path, new Vec2(1, 1), new Vec2(7, 7), data);
        Assert.Empty(path);
        var fresh = new List<Vec2>();
        pf.FindPath(path, new Vec2(1, 2), new Vec2(10, 10), data);
        pf.FindPath(fresh, new Vec2(1, 2), new Vec2(10, 10), DataFor(pf));
        Assert.Equal(PathLength(new Vec2(1, 2), fresh), PathLength(new Vec2(1, 2), path), 4);
    }

    [Fact]
    public void LearnedHeuristicsStayExactAfterTheGoalHasMovedMillionsOfMetres()
    {
        // A corner v, the two slots, and a goal that has run back and forth over a long life.
        var points = new List<Vec2> { new(0, 0), new(0, 0), new(0, 0) };
        var data = new PathFinderData(points, 1, 2);
        for (int k = 0; k < 3000; k++)
        {
            points[2] = new Vec2(k % 2 == 0 ? 0f : 1000f, 0f);
            data.Begin();
            data.End(false);
        }
        // A search to (0, 3) learns that v is 5 from its goal (it reached v at cost 1 and the goal at 6)...
        points[2] = new Vec2(0, 3);
        data.Begin();
        data.InitializeState(0);
        data.g[0] = 1f;
        data.g[2] = 6f;
        data.End(true);
        // ... and after the goal moves 0.3 on, v is at least 4.7 from it: no more, or the heuristic would overrate.
        points[2] = new Vec2(0, 3.3f);
        data.Begin();
        Assert.True(data.InitializeState(0));
        Assert.Equal(4.7, data.h[0], 4);
    }

    [Fact]
    public void AGoalAHairInFrontOfALongWallIsReachedInAStraightLine()
    {
        // 2e-6 below a 16 m wall the goal is off the wall by the cross-product test, and the ray from the start
        // meets the wall less than EPS beyond it.
        var pf = PathFinder(20, 10, 0.3f, Box(2, 6, 18, 8));
        var start = new Vec2(6.362f, 5.057f);
        var goal = new Vec2(9.525966f, 5.999998f);
        var path = new List<Vec2>();
        pf.FindPath(path, start, goal, DataFor(pf));
        Assert.Equal(new[] { goal }, path);
    }

    [Fact]
    public void AddPolygonRefusesFewerThanThreeVertices()
    {
        var pf = new PathFinder(10, 10, 0.5f);
        Assert.Throws<ArgumentException>(() => pf.AddPolygon(new[] { new Vec2(1, 1), new Vec2(2, 2) }));
    }

    // The floor of a corridor with side rooms above and below it, carved out of solid wall and grown by 0.3 as
    // levels are (wound clockwise: the wall lies outside). The rooms above are reached through narrow gaps; their
    // bottoms all lie on y = 7.3, and the walls between the rooms stand on that line.
    private static readonly List<Vec2> CorridorAndRooms = new()
    {
        new(1.3f, 2.7f), new(3.3f, 2.7f), new(3.3f, 4.3f), new(1.3f, 4.3f), new(1.3f, 8.7f), new(3.7f, 8.7f),
        new(3.7f, 5.7f), new(6.3f, 5.7f), new(6.3f, 7.3f), new(5.3f, 7.3f), new(5.3f, 8.7f), new(8.7f, 8.7f),
        new(8.7f, 7.3f), new(6.7f, 7.3f), new(6.7f, 5.7f), new(11.3f, 5.7f), new(11.3f, 7.3f), new(10.3f, 7.3f),
        new(10.3f, 8.7f), new(13.7f, 8.7f), new(13.7f, 7.3f), new(11.7f, 7.3f), new(11.7f, 5.7f), new(16.3f, 5.7f),
        new(16.3f, 7.3f), new(15.3f, 7.3f), new(15.3f, 8.7f), new(18.7f, 8.7f), new(18.7f, 7.3f), new(16.7f, 7.3f),
        new(16.7f, 5.7f), new(18.7f, 5.7f), new(18.7f, 4.3f), new(16.7f, 4.3f), new(16.7f, 2.7f), new(18.7f, 2.7f),
        new(18.7f, 1.3f), new(16.3f, 1.3f), new(16.3f, 4.3f), new(13.7f, 4.3f), new(13.7f, 2.7f), new(14.7f, 2.7f),
        new(14.7f, 1.3f), new(11.3f, 1.3f), new(11.3f, 2.7f), new(13.3f, 2.7f), new(13.3f, 4.3f), new(8.7f, 4.3f),
        new(8.7f, 2.7f), new(9.7f, 2.7f), new(9.7f, 1.3f), new(6.3f, 1.3f), new(6.3f, 2.7f), new(8.3f, 2.7f),
        new(8.3f, 4.3f), new(3.7f, 4.3f), new(3.7f, 2.7f), new(4.7f, 2.7f), new(4.7f, 1.3f), new(1.3f, 1.3f),
    };

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 7e-7f, false)]
    [InlineData(4e-6f, 4e-6f, false)]
    [InlineData(0f, 7e-7f, true)]
    [InlineData(4e-6f, 4e-6f, true)]
    public void APointAHairFromACornerSeesNoCornerAlongItsWallsLineThroughTheWall(float dx, float dy, bool cornerIsStart)
    {
        // The corner (11.3, 7.3) beside one gap and a point in the next room: the way runs down that room's gap,
        // along the corridor and up the other gap, never along y = 7.3 through the wall between the rooms.
        var frame = new List<Vec2> { new(20.3f, 10.3f), new(-0.3f, 10.3f), new(-0.3f, -0.3f), new(20.3f, -0.3f) };
        var pf = PathFinder(20, 10, 0.3f, frame, CorridorAndRooms);
        var oracle = new ShortestPathOracle(new WallSet(new[] { frame, CorridorAndRooms }, 0.3, 0.3, 19.7, 9.7));
        var atCorner = new Vec2(11.3f + dx, 7.3f + dy);
        var other = new Vec2(16.09384f, 7.347868f);
        (Vec2 s, Vec2 g) = cornerIsStart ? (atCorner, other) : (other, atCorner);
        var path = new List<Vec2>();
        pf.FindPath(path, s, g, DataFor(pf));
        Assert.Equal(oracle.ShortestLength(s, g), PathLength(s, path), 4);
        Assert.Equal(g, path[0]);
    }
}
