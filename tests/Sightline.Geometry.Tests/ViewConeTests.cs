/*
 * Checks with hand-worked numbers how ViewCone splits a cone into angle ranges, clips visibility
 * arcs to it and answers whether a target is in view. Most tests take arcs from ArcsFrom for a
 * viewer in a 10 by 10 room, pass them to SetupMesh, and then question IsInView. SetupMesh changes
 * the arc list it is given, so IsInView sees the cone only when it gets that same list afterwards.
 * Tests that skip SetupMesh check the walls and the view range alone.
 */
using System.Numerics;
using Sightline.Geometry.Visibility;
using static Sightline.Geometry.Tests.Fixtures;

namespace Sightline.Geometry.Tests;

public sealed class ViewConeTests
{
    /// <summary>
    /// Outputs of SetupMesh, shared by the tests as fields. xUnit builds a new instance of the
    /// class for each test case, so the counts asserted below never include vertices left by
    /// another test.
    /// </summary>
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> triangles = new();

    /// <summary>
    /// The cone spans direction plus and minus half the angle. 10 with 120 gives -50 .. 70, which
    /// is cut at 0 degrees into 0 .. 70 and 310 .. 360, the range starting at 0 coming first. 90
    /// with 60 gives 60 .. 120 in one piece, so the last two zeros of that row are never compared.
    /// </summary>
    [Theory]
    [InlineData(10f, 120f, 2, 0f, 70f, 310f, 360f)]
    [InlineData(350f, 40f, 2, 0f, 10f, 330f, 360f)]
    [InlineData(90f, 60f, 1, 60f, 120f, 0f, 0f)]
    public void ConeRanges(float direction, float angle, int count, float a0, float a1, float b0, float b1)
    {
        Assert.Equal(count, ViewCone.GetConeRanges(direction, angle, out Vec2 first, out Vec2 second));
        Assert.Equal(new Vec2(a0, a1), first);
        if (count == 2)
            Assert.Equal(new Vec2(b0, b1), second);
    }

    /// <summary>
    /// With no walls passed, only the room's own outer walls at 0 and 10 are in sight; that is the
    /// setting of most of the numbers below.
    /// </summary>
    private static List<VisibleArc> ArcsFrom(Vec2 p, params List<Vec2>[] walls)
    {
        var arcs = new List<VisibleArc>();
        Checker(10, 10, walls).GetVisibility(p, arcs);
        return arcs;
    }

    [Fact]
    public void AFullCircleDrawsTheWholeVisibilityPolygonAndKeepsEveryArc()
    {
        var arcs = ArcsFrom(new Vec2(5, 5), Box(2, 2, 3, 3));
        // The copy is needed because SetupMesh edits the list in place; comparing the list with
        // itself would prove nothing.
        var copy = arcs.ToList();
        ViewCone.SetupMesh(arcs, new Vec2(5, 5), 0f, 360f, 8f, true, vertices, uvs, triangles);
        Assert.Equal(copy, arcs);
        // One vertex is shared by the whole fan and each arc adds two of its own, making one
        // triangle of three indices per arc.
        Assert.Equal(1 + 2 * arcs.Count, vertices.Count);
        Assert.Equal(3 * arcs.Count, triangles.Count);
        Assert.Equal(vertices.Count, uvs.Count);
    }

    [Fact]
    public void ACharacterInsideAWallSeesNothing()
    {
        // (2.5, 2.5) is the middle of the box from 2 to 3. The empty arc list must still pass
        // through SetupMesh, which leaves the single shared vertex and no triangle.
        var arcs = ArcsFrom(new Vec2(2.5f, 2.5f), Box(2, 2, 3, 3));
        Assert.Empty(arcs);
        ViewCone.SetupMesh(arcs, new Vec2(2.5f, 2.5f), 0f, 90f, 8f, true, vertices, uvs, triangles);
        Assert.Single(vertices);
        Assert.Empty(triangles);
        Assert.False(ViewCone.IsInView(arcs, new Vec2(2.5f, 2.5f), 8f, 0f, 0.1f));
    }

    [Fact]
    public void ClippingKeepsOnlyTheConeAndItsEdgePointsLieOnTheWalls()
    {
        var origin = new Vec2(5, 5);
        var arcs = ArcsFrom(origin);
        ViewCone.SetupMesh(arcs, origin, 10f, 120f, 20f, true, vertices, uvs, triangles);
        // A cone of 120 facing 10 covers 0 .. 70 and 310 .. 360, so a clipped arc must end by 70
        // or begin at 310 or later, give or take a rounding step.
        Assert.All(arcs, a => Assert.True(a.angleRange.y <= 70.0001f || a.angleRange.x >= 309.9999f));
        Assert.Equal(0f, arcs[0].angleRange.x);
        Assert.Equal(360f, arcs[^1].angleRange.y);
        // At 70 degrees from (5, 5) the ray meets the top wall y = 10.
        VisibleArc edge = arcs.Single(a => MathF.Abs(a.angleRange.y - 70f) < 1e-3f);
        // The end angle of an arc belongs to its leftPoint. The wall is 5 above the viewer, so the
        // clipped point has x = 5 + 5 / tan 70, about 6.82.
        Assert.Equal(10f, edge.leftPoint.y, 3);
        Assert.Equal(5 + 5 / MathF.Tan(70f * MathF.PI / 180), edge.leftPoint.x, 3);
        Assert.Equal(1 + 2 * arcs.Count, vertices.Count);
    }

    /// <summary>
    /// The right wall is 5 away and the range of 100 reaches far past it, so the wall decides.
    /// Negative angles are not wrapped: -0.0001 would otherwise count as 359.9999 and be in view.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, true)] // exactly on the wall line straight ahead
    [InlineData(0f, 5.0001f, false)] // just behind it
    [InlineData(-0.000005f, 2f, true)] // within the tolerance below the first arc
    [InlineData(-0.0001f, 2f, false)] // below every arc
    [InlineData(90f, 4f, true)]
    public void InViewStopsAtTheWall(float angle, float distance, bool expected)
    {
        var origin = new Vec2(5, 5);
        var arcs = ArcsFrom(origin);
        Assert.Equal(expected, ViewCone.IsInView(arcs, origin, 100f, angle, distance));
    }

    [Fact]
    public void InViewEndsAtTheViewRangeWhateverTheWalls()
    {
        // The left wall is 5 away, so here the range of 3 decides. A target exactly at the range
        // still counts as in view.
        var origin = new Vec2(5, 5);
        var arcs = ArcsFrom(origin);
        Assert.True(ViewCone.IsInView(arcs, origin, 3f, 180f, 3f));
        Assert.False(ViewCone.IsInView(arcs, origin, 3f, 180f, 3.00002f));
    }

    [Theory]
    [InlineData(40f, 140f, 100f, true)] // the arc of the left wall runs 91 .. 269 degrees: nearer 360 at its end
    [InlineData(40f, 140f, 105f, true)]
    [InlineData(40f, 140f, 115f, false)] // outside the cone
    [InlineData(320f, 110f, 268f, true)]
    [InlineData(320f, 110f, 262f, false)]
    public void AnArcReachingIntoTheConeFromItsFarSideIsClippedToTheCone(float facing, float width, float target, bool expected)
    {
        // A viewer close to the room's left wall: the wall's arc spans almost a half circle and reaches into
        // whichever range of the cone (split at 0 degrees) it meets, though one of its ends lies nearer the other.
        var origin = new Vec2(0.1f, 6f);
        // The wall is 0.1 away and the targets 0.05, so the wall can't hide them and the cone
        // alone decides. Facing 320 with width 110 covers 265 .. 360 and 0 .. 15, which takes in
        // 268 but not 262.
        var arcs = ArcsFrom(origin);
        ViewCone.SetupMesh(arcs, origin, facing, width, 9f, true, vertices, uvs, triangles);
        Assert.Equal(expected, ViewCone.IsInView(arcs, origin, 9f, target, 0.05f));
    }

    [Fact]
    public void AConeWiderThanAHalfCircleKeepsBothPiecesOfAnArcAcrossItsGapSorted()
    {
        // A 300-degree cone facing 0 leaves out 150 .. 210; the left wall's arc (91 .. 269) crosses that gap.
        var origin = new Vec2(0.1f, 6f);
        var arcs = ArcsFrom(origin);
        ViewCone.SetupMesh(arcs, origin, 0f, 300f, 9f, true, vertices, uvs, triangles);
        // The wall's arc becomes two, about 91 .. 150 and 210 .. 269, and the second must be
        // placed in order among the arcs that follow.
        for (int i = 1; i < arcs.Count; i++)
            Assert.True(arcs[i - 1].angleRange.y <= arcs[i].angleRange.x + 1e-5f, "pieces are sorted and disjoint");
        // At 140 and 220 degrees the wall is 0.1 / cos 40, about 0.13 away, so a target at 0.1 is
        // in front of it.
        Assert.True(ViewCone.IsInView(arcs, origin, 9f, 140f, 0.1f));
        Assert.False(ViewCone.IsInView(arcs, origin, 9f, 180f, 0.05f));
        Assert.True(ViewCone.IsInView(arcs, origin, 9f, 220f, 0.1f));
        Assert.Equal(1 + 2 * arcs.Count, vertices.Count);
    }

    [Fact]
    public void AnglesJustOutsideAnArcEndStillFindIt()
    {
        // The cone covers 60 .. 120. As floats, the two accepted angles are a single rounding step
        // outside its ends, while 120.01 is well beyond the tolerance. The top wall is at least 5
        // away, so the distance of 1 plays no part.
        var origin = new Vec2(5, 5);
        var arcs = ArcsFrom(origin);
        ViewCone.SetupMesh(arcs, origin, 90f, 60f, 20f, true, vertices, uvs, triangles);
        Assert.True(ViewCone.IsInView(arcs, origin, 20f, 120.000005f, 1f));
        Assert.True(ViewCone.IsInView(arcs, origin, 20f, 59.999995f, 1f));
        Assert.False(ViewCone.IsInView(arcs, origin, 20f, 120.01f, 1f));
    }
}
