/*
 * Checks the engine's angle and stepping helpers against fixed numbers, with most float results
 * compared to three decimals.
 */
using System.Numerics;

namespace Sightline.Engine.Tests.Core;

public class MathfTests
{
    /// <summary>
    /// A raw difference of 340 from 10 to 350 becomes -20, and an exact half turn comes out as +180
    /// whichever sign the target has.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 90f, 90f)]
    public void Delta_angle_takes_the_short_way(float from, float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 3);

    [Fact]
    public void Move_towards_never_overshoots()
    {
        Assert.Equal(5f, Mathf.MoveTowards(4.9f, 5f, 1f));
        Assert.Equal(-1f, Mathf.MoveTowards(0f, -5f, 1f));
        Assert.Equal(-5f, Mathf.MoveTowardsAngle(5f, 300f, 10f), 3); // turns through 0, not the long way (not wrapped)
        Assert.Equal(new Vector3(0, 0, 1), Mathf.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 1f));
        Assert.Equal(new Vector3(0, 0, 5), Mathf.MoveTowards(new Vector3(0, 0, 4.5f), new Vector3(0, 0, 5), 1f));
        // Start and target coincide, so there is no direction to move in; dividing by the zero
        // distance would give NaN.
        Assert.Equal(Vector3.One, Mathf.MoveTowards(Vector3.One, Vector3.One, 0f));
    }

    /// <summary>
    /// The float nearest to 3e10 is 30000001024, which leaves 64 over whole turns of 360. A
    /// negative remainder is lifted by one length, so -64 becomes 296.
    /// </summary>
    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(360f, 360f, 0f)]
    [InlineData(725f, 360f, 5f)]
    // Far beyond a float's whole degrees the division loses the turn count; the remainder is still exact.
    [InlineData(3e10f, 360f, 64f)]
    [InlineData(-3e10f, 360f, 296f)]
    [InlineData(1e20f, 360f, 272f)]
    [InlineData(-1e20f, 360f, 88f)]
    public void Repeat_wraps_into_the_range(float v, float length, float expected) =>
        Assert.Equal(expected, Mathf.Repeat(v, length), 3);

    /// <summary>
    /// A remainder above 180 has one turn taken off: 1e20 leaves 272, hence -88.
    /// </summary>
    [Theory]
    [InlineData(3e10f, 64f)]
    [InlineData(-3e10f, -64f)]
    [InlineData(1e20f, -88f)]
    public void Delta_angle_to_a_huge_angle_is_the_short_way_to_its_place_in_the_turn(float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(0f, to), 3);
}
