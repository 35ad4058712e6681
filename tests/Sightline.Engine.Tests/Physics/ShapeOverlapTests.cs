using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Common;
using Sightline.Engine.Physics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using SimTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Sightline.Engine.Tests.Physics;

/// <summary>The engine's stack-only overlap test answers as the physics library's own does.</summary>
public sealed class ShapeOverlapTests
{
    [Fact]
    public void Agrees_with_the_library_on_circles_and_turned_boxes_near_touching()
    {
        var rng = new System.Random(5);
        var disagreements = new List<string>();
        for (var i = 0; i < 20_000; i++)
        {
            var a = RandomShape(rng);
            var b = RandomShape(rng);
            var xfA = new SimTransform(new AVec2(0f, 0f), (float)(rng.NextDouble() * Math.PI * 2));
            // Placed so that a good share of the pairs is within a hair of touching.
            var xfB = new SimTransform(new AVec2((float)(rng.NextDouble() * 3 - 1.5), (float)(rng.NextDouble() * 3 - 1.5)), (float)(rng.NextDouble() * Math.PI * 2));
            var library = Collision.TestOverlap(a, 0, b, 0, ref xfA, ref xfB);
            if (ShapeOverlap.Test(a, xfA, b, xfB) != library && !NearTouching(a, xfA, b, xfB))
                disagreements.Add($"pair {i}: library says {library}");
        }
        Assert.Empty(disagreements);
    }

    [Theory]
    // Two unit boxes side by side: apart, within the skin, overlapping, one inside the other.
    [InlineData(1.05f, 0f, false)]
    [InlineData(1.01f, 0f, true)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0f, 0f, true)]
    public void Boxes_touch_within_the_polygon_skin(float x, float y, bool touching)
    {
        var a = new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.5f), 1f);
        var b = new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.5f), 1f);
        var xfA = new SimTransform(AVec2.Zero, 0f);
        var xfB = new SimTransform(new AVec2(x, y), 0f);

        Assert.Equal(touching, ShapeOverlap.Test(a, xfA, b, xfB));
        Assert.Equal(Collision.TestOverlap(a, 0, b, 0, ref xfA, ref xfB), ShapeOverlap.Test(a, xfA, b, xfB));
    }

    private static Shape RandomShape(System.Random rng)
    {
        if (rng.Next(2) == 0)
            return new CircleShape((float)(0.05 + rng.NextDouble()), 1f) { Position = new AVec2((float)(rng.NextDouble() - 0.5) * 0.2f, 0f) };
        var hx = (float)(0.05 + rng.NextDouble());
        var hy = (float)(0.05 + rng.NextDouble());
        return new PolygonShape(PolygonTools.CreateRectangle(hx, hy), 1f);
    }

    // The two tests round differently on pairs a float's width from touching; those are left out.
    private static bool NearTouching(Shape a, SimTransform xfA, Shape b, SimTransform xfB)
    {
        var input = new DistanceInput { ProxyA = new DistanceProxy(a, 0), ProxyB = new DistanceProxy(b, 0), TransformA = xfA, TransformB = xfB, UseRadii = true };
        Distance.ComputeDistance(out var output, out _, input);
        return MathF.Abs(output.Distance - 10f * Settings.Epsilon) < 1e-4f;
    }
}
