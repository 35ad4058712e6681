namespace Sightline.Geometry.Tests;

public sealed class MathUtilsTests
{
    /// <summary>
    /// The result range is half-open: 360 becomes 0, and 725 drops two full turns to give 5.
    /// </summary>
    [Theory]
    [InlineData(-720f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-0.5f, 359.5f)]
    [InlineData(725f, 5f)]
    public void NormalizeAngle(float angle, float expected) => Assert.Equal(expected, MathUtils.NormalizeAngle(angle));

    /// <summary>The game's first normalisation: whole turns added or taken in float until in range.</summary>
    private static float StepwiseNormalize(float angle)
    {
        while (angle < 0f)
            angle += 360f;
        while (angle >= 360f)
            angle -= 360f;
        return angle;
    }

    [Fact]
    public void NormalizeAngleGivesTheStepwiseResultToTheBit()
    {
        // Seam values (just under 0 and 360, tiny negatives that round up to 360) and angles many turns out.
        var angles = new List<float> { -1e-10f, -1e-7f, -360f, -359.99997f, 359.99997f, 360.00003f, 719.99994f, -0f, 1e-30f, 3600.5f, -98765.4f, 123456.78f };
        var random = new System.Random(7);
        for (int i = 0; i < 2000; i++)
            angles.Add((float)((random.NextDouble() - 0.5) * Math.Pow(10, random.Next(0, 6))));
        foreach (float a in angles)
            Assert.True(BitConverter.SingleToInt32Bits(StepwiseNormalize(a)) == BitConverter.SingleToInt32Bits(MathUtils.NormalizeAngle(a)),
                $"NormalizeAngle({a:R}) = {MathUtils.NormalizeAngle(a):R}, stepwise {StepwiseNormalize(a):R}");
    }

    [Theory]
    [InlineData(3e10f)]
    [InlineData(-3e10f)]
    [InlineData(1e20f)]
    [InlineData(-1e20f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    public void NormalizeAngleReturnsTheExactRemainderOfHugeFiniteAngles(float angle)
    {
        // Whole turns taken in float no longer move these at all; the result is the remainder of the whole number.
        var exact = System.Numerics.BigInteger.Remainder(new System.Numerics.BigInteger((double)angle), 360);
        if (exact < 0)
            exact += 360;
        float r = MathUtils.NormalizeAngle(angle);
        Assert.InRange(r, 0f, 359.99997f);
        Assert.Equal((double)exact, r, 3);
    }

    [Fact]
    public void NormalizeAngleRefusesInfinityInsteadOfLoopingForever() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MathUtils.NormalizeAngle(float.PositiveInfinity));

    /// <summary>
    /// The direction (0, -1) must come out as 270 rather than -90. The zero vector has no direction
    /// and is defined as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 270f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(1f, 1f, 45f)]
    public void GetNormalizeAngle(float x, float y, float expected) =>
        Assert.Equal(expected, MathUtils.GetNormalizeAngle(new Vec2(x, y)), 4);

    /// <summary>
    /// The inclusive test widens the arc slightly, while the strict one leaves out its ends. With
    /// ends 10 and 300 the span is 290, over 180, so the arc runs from 300 through 0 to 10: it
    /// holds 359 but not 100. With 90 and 10 the difference is -80, which doesn't count as
    /// wrapping.
    /// </summary>
    [Theory]
    [InlineData(0.000005f, 0.00001f, 90f, true, false)] // inside the outward tolerance only
    [InlineData(0.00001f, 0.00001f, 90f, true, false)] // on the end: not strictly inside
    [InlineData(45f, 0f, 90f, true, true)]
    [InlineData(359f, 10f, 300f, true, true)] // ends more than 180 apart: the arc wraps through 0
    [InlineData(100f, 10f, 300f, false, false)]
    [InlineData(50f, 90f, 10f, false, false)] // reversed pair: empty arc
    public void ArcTests(float a, float a0, float a1, bool inclusive, bool strict)
    {
        Assert.Equal(inclusive, MathUtils.IsInBetweenAngle(a, a0, a1));
        Assert.Equal(strict, MathUtils.IsStrictlyInBetweenAngle(a, a0, a1));
    }

    /// <summary>
    /// The tolerance lies below 0.00002 along the segment and below 0.001 across it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)] // exactly on p1
    [InlineData(1.00002f, 0f, false)] // just beyond p1
    [InlineData(0.5f, 0f, true)]
    [InlineData(-0.00002f, 0f, false)]
    [InlineData(0.5f, 0.001f, false)] // off the line
    public void IsOnSegmentOfUnitSegment(float x, float y, bool expected) =>
        Assert.Equal(expected, MathUtils.IsOnSegment(new Vec2(x, y), new Vec2(0, 0), new Vec2(1, 0)));

    /// <summary>
    /// The x extent is zero here, so a position computed from x would divide by zero. By y, the
    /// point at 3 lies at (3 - 1) / 4 = 0.5, and the one at 6 at 1.25, past the end.
    /// </summary>
    [Fact]
    public void IsOnSegmentOfVerticalSegmentUsesTheYParameter()
    {
        Assert.True(MathUtils.IsOnSegment(new Vec2(2, 3), new Vec2(2, 1), new Vec2(2, 5)));
        Assert.False(MathUtils.IsOnSegment(new Vec2(2, 6), new Vec2(2, 1), new Vec2(2, 5)));
    }

    /// <summary>
    /// The limit itself is excluded: a distance of 0.00001 already makes two points different.
    /// </summary>
    [Theory]
    [InlineData(0.000009f, true)]
    [InlineData(0.00001f, false)]
    public void IsSamePoint(float dx, bool expected) =>
        Assert.Equal(expected, MathUtils.IsSamePoint(new Vec2(0, 0), new Vec2(dx, 0)));

    /// <summary>
    /// The projection is clamped to the segment: x = 3 on a length of 2 gives 1.5, cut to 1, which
    /// is the end (2, 0).
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)] // before p0
    [InlineData(3f, -2f, 2f, 0f)] // beyond p1
    [InlineData(1.5f, 4f, 1.5f, 0f)] // inside
    public void ClosestPointToSegment(float px, float py, float ex, float ey) =>
        Assert.Equal(new Vec2(ex, ey), MathUtils.ClosestPointToSegment(new Vec2(px, py), new Vec2(0, 0), new Vec2(2, 0)));

    [Fact]
    public void IsLeftIsPositiveForALeftTurn()
    {
        Assert.True(MathUtils.IsLeft(new Vec2(0, 0), new Vec2(1, 0), new Vec2(1, 1)) > 0);
        Assert.True(MathUtils.IsLeft(new Vec2(0, 0), new Vec2(1, 0), new Vec2(1, -1)) < 0);
    }

    [Fact]
    public void RaySegmentIntersectionMeetsTheUnclampedLine()
    {
        Vec2 hit = MathUtils.RaySegmentIntersection_Simple(new Vec2(0, 2), 0f, new Vec2(5, 0), new Vec2(5, 1));
        Assert.Equal(5f, hit.x, 4);
        Assert.Equal(2f, hit.y, 4); // beyond the segment's end: not clamped
    }

    /// <summary>
    /// A ray parallel to the segment has no single crossing point, so these cases fix which point
    /// is returned instead.
    /// </summary>
    [Theory]
    [InlineData(2f, 5f, 2f)] // segment ahead on the ray's own line: nearer end
    [InlineData(5f, 2f, 2f)] // reversed ends, same answer
    [InlineData(-5f, -2f, 0f)] // segment behind: the ray origin
    public void RayAlongTheSegmentLine(float x0, float x1, float expectedX)
    {
        Vec2 hit = MathUtils.RaySegmentIntersection_Simple(new Vec2(0, 0), 0f, new Vec2(x0, 0), new Vec2(x1, 0));
        Assert.Equal(new Vec2(expectedX, 0), hit);
    }

    /// <summary>
    /// The declared variable types force the implicit conversions, one in each direction.
    /// </summary>
    [Fact]
    public void Vec2ConvertsToAndFromVector2()
    {
        System.Numerics.Vector2 v = new Vec2(1.5f, -2f);
        Assert.Equal(new System.Numerics.Vector2(1.5f, -2f), v);
        Vec2 back = v;
        Assert.Equal(new Vec2(1.5f, -2f), back);
    }
}
