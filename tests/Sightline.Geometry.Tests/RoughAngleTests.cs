using Sightline.Geometry.Bsp;

namespace Sightline.Geometry.Tests;

/// <summary>
/// The wall tree passes over a piece without computing its exact directions only when the rough directions put it
/// inside a covered interval with a margin; that is sound only while the rough direction stays within its stated
/// error of GetNormalizeAngle.
/// </summary>
public class RoughAngleTests
{
    private static double CircularDifference(double a, double b)
    {
        double d = Math.Abs(a - b) % 360.0;
        return Math.Min(d, 360.0 - d);
    }

    private static void AssertClose(Vec2 d)
    {
        double rough = BSPTree.RoughAngle(d);
        float exact = MathUtils.GetNormalizeAngle(d);
        Assert.True(rough >= 0.0 && rough < 360.0, $"{d}: rough direction {rough} outside [0, 360)");
        Assert.True(CircularDifference(rough, exact) <= BSPTree.ROUGH_ANGLE_ERROR,
            $"{d}: rough {rough} vs exact {exact}");
    }

    [Fact]
    public void ErrorBoundLeavesRoomInsideTheMargin() =>
        Assert.True(2 * BSPTree.ROUGH_ANGLE_ERROR < BSPTree.HIDDEN_MARGIN);

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(1f, -1f)]
    [InlineData(3f, 1e-6f)]
    [InlineData(-3f, -1e-6f)]
    [InlineData(1e-6f, -3f)]
    [InlineData(0.1f, 0.09999f)]
    public void RoughDirectionOfAxesAndDiagonals(float x, float y) => AssertClose(new Vec2(x, y));

    [Fact]
    public void RoughDirectionOfRandomAndGridDifferences()
    {
        var rng = new Random(20261222);
        for (int i = 0; i < 200_000; i++)
        {
            float scale = MathF.Pow(10f, (float)(rng.NextDouble() * 6 - 3));
            AssertClose(new Vec2((float)(rng.NextDouble() * 2 - 1) * scale, (float)(rng.NextDouble() * 2 - 1) * scale));
        }
        // Differences between the cell centres and corners the levels are made of.
        for (int x = -40; x <= 40; x++)
        {
            for (int y = -40; y <= 40; y++)
            {
                if (x != 0 || y != 0)
                    AssertClose(new Vec2(x + 0.5f - 0.3f, y - 0.5f + 0.3f));
            }
        }
    }

    [Fact]
    public void ZeroOrNonFiniteDirectionHasNoRoughValue()
    {
        Assert.True(double.IsNaN(BSPTree.RoughAngle(Vec2.Zero)));
        Assert.True(double.IsNaN(BSPTree.RoughAngle(new Vec2(float.PositiveInfinity, 1f))));
        Assert.True(double.IsNaN(BSPTree.RoughAngle(new Vec2(float.NaN, 1f))));
    }
}
