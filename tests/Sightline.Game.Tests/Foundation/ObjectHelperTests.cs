/*
 * Checks the Utils helpers that remove a transform's children, at once or at the end of the frame,
 * and those that find a point between two others. Deferred destruction shows after Runtime.Step,
 * so the tests look at the children before and after one step.
 */
using System.Numerics;
using Sightline.Engine;
using Vantry;

namespace Sightline.Game.Tests.Foundation;

public sealed class ObjectHelperTests : IDisposable
{
    public ObjectHelperTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    private static GameObject WithChildren(int count)
    {
        var parent = new GameObject("parent");
        for (var i = 0; i < count; i++)
            new GameObject("child" + i).Transform.SetParent(parent.Transform);
        return parent;
    }

    [Fact]
    public void Removing_children_at_once_or_at_the_frame_end()
    {
        var now = WithChildren(3);
        var later = WithChildren(3);
        // The child objects are collected first, because they must still be inspected after they
        // have left the parent.
        var laterChildren = Enumerable.Range(0, 3).Select(i => later.Transform.GetChild(i).GameObject).ToList();

        // A null parent is accepted and does nothing.
        Utils.RemoveAllChildren(null, true);
        Utils.RemoveAllChildren(now.Transform, true);
        Utils.RemoveAllChildren(later.Transform, false);

        Assert.Equal(0, now.Transform.ChildCount);
        // Deferred removal hides the children immediately, though they are not destroyed until the
        // step below.
        Assert.All(laterChildren, c => Assert.False(c.ActiveSelf));
        Assert.All(laterChildren, c => Assert.False(c.IsDestroyed));
        Runtime.Step(1 / 60f);
        Assert.All(laterChildren, c => Assert.True(c.IsDestroyed));
        Assert.False(later.IsDestroyed);
    }

    [Fact]
    public void Destroying_children_waits_for_the_frame_end()
    {
        var parent = WithChildren(2);
        var first = parent.Transform.GetChild(0).GameObject;

        Utils.DestroyChildren(parent.Transform);

        Assert.False(first.IsDestroyed);
        Runtime.Step(1 / 60f);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    /// <summary>
    /// The points are 8 apart and the distance is halved until it is within the limit: 4, 2, 1,
    /// 0.5. A limit of 3 rejects 4 and gives 2, while 4 itself is accepted. Zero or a negative
    /// limit gives the start point.
    /// </summary>
    [Theory]
    [InlineData(5f, 4f)]
    [InlineData(4f, 4f)]
    [InlineData(3f, 2f)]
    [InlineData(1f, 1f)]
    [InlineData(0.9f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void The_length_limited_midpoint_halves_towards_the_start(float length, float expectedX)
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(8, 0, 0);

        var m = Utils.getMiddlePointWithLengh(a, b, length);

        Assert.Equal(expectedX, m.X, 4);
        Assert.Equal(new Vector3(4, 0, 0), Utils.getMiddlePoint(a, b));
    }
}
