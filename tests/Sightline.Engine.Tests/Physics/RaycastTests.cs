/*
 * Checks rays cast over the ground plane: which colliders they report, in what order, and with
 * what point, normal and distance. Colliders are built first, then one cast fills a caller's array
 * and returns how many entries are valid; the tests cut the array to that count before comparing.
 * Layer masks, ray length, array size and the current state of each collider limit the result.
 */
using System.Numerics;
using Sightline.Engine.Physics;
using P = Sightline.Engine.Physics.Physics;

namespace Sightline.Engine.Tests.Physics;

public sealed class RaycastTests : PhysicsTest
{
    /// <summary>
    /// Above the colliders' own height of 0, so a hit shows that height does not decide what the
    /// ray meets.
    /// </summary>
    private static readonly Vector3 Origin = new(0f, 1.5f, 0f);

    [Fact]
    public void RaycastAllReportsEveryHitNearestFirstWithPointNormalAndDistance()
    {
        // Made out of order so that the result order can only come from the distances.
        Circle("far", 5f, 0f);
        // With radius 0.5, centres at 1, 3 and 5 are entered at 0.5, 2.5 and 4.5. The circle at z
        // = 2 spans 1.5 to 2.5 and is missed.
        Circle("near", 1f, 0f);
        Circle("mid", 3f, 0f);
        Circle("aside", 3f, 2f);
        var hits = new RaycastHit[8];

        var count = P.RaycastAll(Origin, Vector3.UnitX, 10f, P.AllLayers, hits);

        Assert.Equal(3, count);
        Assert.Equal(new[] { "near", "mid", "far" }, hits.Take(count).Select(h => h.Collider.Name));
        Assert.Equal(new[] { 0.5f, 2.5f, 4.5f }, hits.Take(count).Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(0.5f, hits[0].Point.X, 3);
        Assert.Equal(1.5f, hits[0].Point.Y); // the ray's height
        Assert.Equal(-1f, hits[0].Normal.X, 3);

        // The single cast must agree with the first entry of the sorted list.
        Assert.True(P.Raycast(Origin, Vector3.UnitX, out var first, 10f, P.AllLayers));
        Assert.Equal("near", first.Collider.Name);
    }

    [Fact]
    public void AFullBufferKeepsTheNearestHitsAndTheLengthLimitsTheRay()
    {
        // Built from far to near, so keeping the first two colliders met in creation order would
        // give c6 and c5 and fail.
        for (var i = 6; i >= 1; i--)
            Circle("c" + i, i * 2f, 0f);
        var hits = new RaycastHit[2];

        Assert.Equal(2, P.RaycastAll(Origin, Vector3.UnitX, 100f, P.AllLayers, hits));
        Assert.Equal(new[] { "c1", "c2" }, hits.Select(h => h.Collider.Name));

        var room = new RaycastHit[8];
        // The first two circles are entered at 1.5 and 3.5, within the length of 4.
        Assert.Equal(2, P.RaycastAll(Origin, Vector3.UnitX, 4f, P.AllLayers, room)); // c3 starts at 5.5
    }

    [Fact]
    public void AConcaveWallIsOneHitAndAColliderAroundTheOriginIsNotHit()
    {
        // A U open toward -z: the ray along +x crosses both arms but meets one collider.
        var wall = new GameObject("wall");
        wall.AddComponent<PolygonCollider>().Points = new[]
        {
            new Vector2(1f, -1f), new Vector2(4f, -1f), new Vector2(4f, 2f), new Vector2(3f, 2f),
            new Vector2(3f, 0f), new Vector2(2f, 0f), new Vector2(2f, 2f), new Vector2(1f, 2f),
        };
        // This circle reaches 2 from (0, 0.5), so it contains the ray origin (0, 1) and must be
        // left out, although the ray crosses its edge on the way out.
        Circle("around", 0f, 0.5f, radius: 2f);
        var hits = new RaycastHit[8];

        var count = P.RaycastAll(new Vector3(0f, 0f, 1f), Vector3.UnitX, 10f, P.AllLayers, hits);

        Assert.Equal(1, count);
        Assert.Equal("wall", hits[0].Collider.Name);
        // The ray enters the first arm at x = 1; the second arm at x = 3 adds no further hit.
        Assert.Equal(1f, hits[0].Distance, 3);
    }

    /// <summary>
    /// A mask of -1 has every bit set and sees both circles. Bits 3 and 4 pick one each, and bit 5
    /// matches neither.
    /// </summary>
    [Theory]
    [InlineData(-1, "a,b")]
    [InlineData(1 << 3, "a")]
    [InlineData(1 << 4, "b")]
    [InlineData(1 << 5, "")]
    public void TheLayerMaskChoosesWhatTheRaySees(int mask, string expected)
    {
        Circle("a", 1f, 0f, layer: 3);
        Circle("b", 3f, 0f, layer: 4);
        var hits = new RaycastHit[4];

        var count = P.RaycastAll(Origin, Vector3.UnitX, 10f, mask, hits);

        Assert.Equal(expected, string.Join(",", hits.Take(count).Select(h => h.Collider.Name)));
    }

    [Fact]
    public void RaysSeeMovedDisabledAndDestroyedCollidersAsTheyAreNow()
    {
        var a = Circle("a", 1f, 0f);
        var b = Circle("b", 3f, 0f);
        var hits = new RaycastHit[4];

        // At z = 5 the circle is clear of the ray along z = 0, so only b is left.
        a.Transform.Position = new Vector3(1f, 0f, 5f); // moved by game code, no step between
        Assert.Equal("b", Only());
        b.GetComponent<CircleCollider>()!.Enabled = false;
        Assert.Equal("", Only());
        b.GetComponent<CircleCollider>()!.Enabled = true;
        // Enabled again first, so that the empty result comes from the destruction and not from
        // the disabled state.
        Engine.Object.DestroyImmediate(b);
        Assert.Equal("", Only());

        // Casts anew on each call and joins only the valid entries, so names left in the array by
        // an earlier cast do not show.
        string Only() => string.Join(",", hits.Take(P.RaycastAll(Origin, Vector3.UnitX, 10f, P.AllLayers, hits)).Select(h => h.Collider.Name));
    }

    /// <summary>
    /// Covers no direction, no length, and a direction that vanishes once its height is dropped.
    /// The circle lies on +x, so treating any of these as a default direction could produce a hit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(0f, 5f, 0f, 10f)] // straight up: no ground direction
    public void ADegenerateRayHitsNothing(float dx, float dy, float dz, float length)
    {
        Circle("a", 1f, 0f);
        var hits = new RaycastHit[4];

        Assert.Equal(0, P.RaycastAll(Origin, new Vector3(dx, dy, dz), length, P.AllLayers, hits));
        Assert.False(P.Raycast(Origin, new Vector3(dx, dy, dz), out _, length));
    }
}
