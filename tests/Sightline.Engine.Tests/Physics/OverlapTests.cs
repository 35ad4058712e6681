/*
 * Checks the queries that ask which colliders cover a ground point or touch a disc. Each test
 * builds colliders in the fresh world from the base class, passes a result array, and reads only
 * as many entries as the returned count. Layer masks, array length, the trigger switch and a world
 * reset each narrow what is found.
 */
using System.Numerics;
using Sightline.Engine.Physics;
using P = Sightline.Engine.Physics.Physics;

namespace Sightline.Engine.Tests.Physics;

public sealed class OverlapTests : PhysicsTest
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1.3f, true)]   // toward a corner of the turned box
    [InlineData(0.9f, 0.9f, false)] // inside the unturned square, outside the diamond
    [InlineData(0f, 1.5f, false)]
    public void OverlapPointFollowsATurnedBox(float x, float z, bool inside)
    {
        // A 2 by 2 box turned 45 degrees reaches 1.414 along each axis, so z = 1.3 is inside and
        // 1.5 outside. At (0.9, 0.9) the sum 1.8 exceeds 1.414, which puts the point outside. The
        // query height of 7 plays no part.
        Box("diamond", 0f, 0f, 2f, 2f, yaw: 45f);
        var found = new Collider[4];

        Assert.Equal(inside ? 1 : 0, P.OverlapPoint(new Vector3(x, 7f, z), P.AllLayers, found));
    }

    [Fact]
    public void OverlapPointNamesEachColliderOnceFiltersByLayerAndStopsAtTheBuffer()
    {
        var wall = new GameObject("wall") { Layer = 6 };
        // The fourth point pulls the top edge down to the centre, making a concave outline. It
        // must still count as one collider at (0, -1) and leave the notch at (0, 1) empty.
        wall.AddComponent<PolygonCollider>().Points = new[]
        {
            new Vector2(-2f, -2f), new Vector2(2f, -2f), new Vector2(2f, 2f), new Vector2(0f, 0f), new Vector2(-2f, 2f),
        };
        Circle("disc", 0f, -1f, radius: 0.5f, layer: 7);
        Circle("other", 0f, -1f, radius: 0.6f, layer: 7);
        var found = new Collider[8];
        var point = new Vector3(0f, 0f, -1f);

        Assert.Equal(3, P.OverlapPoint(point, P.AllLayers, found));
        Assert.Single(found.Take(3), c => c.Name == "wall");
        Assert.Equal(1, P.OverlapPoint(point, 1 << 6, found));
        Assert.Equal(1, P.OverlapPoint(point, P.AllLayers, new Collider[1]));
        Assert.Equal(0, P.OverlapPoint(new Vector3(0f, 0f, 1f), 1 << 6, found)); // in the notch
    }

    [Fact]
    public void OverlapCircleFindsWhatTheDiscTouches()
    {
        Circle("touching", 1.4f, 0f, radius: 0.5f);
        Box("box", -2f, 0f, 1f, 1f);
        Circle("far", 5f, 0f);
        var found = new Collider[4];

        // The near circle starts at 1.4 - 0.5 = 0.9, inside the radius of 1. The box ends at -1.5
        // and the far circle starts at 4.5, so both are missed.
        var count = P.OverlapCircle(Vector3.Zero, 1f, P.AllLayers, found);

        Assert.Equal(new[] { "touching" }, found.Take(count).Select(c => c.Name));
        Assert.True(found[0].ContainsPoint(new Vector3(1.4f, 0f, 0.2f)));
    }

    [Fact]
    public void ATriggerIsFoundOnlyWhileQueriesHitTriggers()
    {
        var volume = Circle("volume", 0f, 0f);
        volume.GetComponent<CircleCollider>()!.IsTrigger = true;
        var found = new Collider[2];
        // The switch is static, so it is put back even when an assertion fails; otherwise later
        // tests would miss triggers.
        try
        {
            Assert.Equal(1, P.OverlapPoint(Vector3.Zero, P.AllLayers, found));
            P.QueriesHitTriggers = false;
            Assert.Equal(0, P.OverlapPoint(Vector3.Zero, P.AllLayers, found));
        }
        finally
        {
            P.QueriesHitTriggers = true;
        }
    }

    [Fact]
    public void AResetWorldHasNoCollidersOfTheOldOne()
    {
        Circle("old", 0f, 0f);
        Assert.Equal(1, P.OverlapPoint(Vector3.Zero, P.AllLayers, new Collider[2]));

        Engine.Runtime.Reset();

        Assert.Equal(0, P.OverlapPoint(Vector3.Zero, P.AllLayers, new Collider[2]));
        Circle("new", 0f, 0f);
        Assert.Equal(1, P.OverlapPoint(Vector3.Zero, P.AllLayers, new Collider[2]));
    }
}
