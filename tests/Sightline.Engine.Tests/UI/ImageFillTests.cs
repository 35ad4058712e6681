using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

public sealed class ImageFillTests
{
    private static readonly Rect Box = new(0f, 0f, 200f, 100f);

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 150f, 0f, 50f, 100f)]   // a bar filling from its right end
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 50f, 200f, 50f)]
    [InlineData(FillMethod.Horizontal, 0, 1.7f, 0f, 0f, 200f, 100f)]     // clamped
    public void Linear_fills_cut_the_rectangle_and_its_texture_alike(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var part = ImageFill.LinearPart(Box, method, origin, amount, out var uv);
        Assert.Equal(new Rect(x, y, w, h), part);
        Assert.Equal(new Rect(x / 200f, y / 100f, w / 200f, h / 100f), uv);
    }

    public static TheoryData<float, int, bool, Vector2[]> Sweeps => new()
    {
        // a quarter from the top, clockwise: top middle, the top-right corner, right middle
        { 0.25f, 2, true, new[] { new Vector2(100, 50), new Vector2(100, 100), new Vector2(200, 100), new Vector2(200, 50) } },
        // an eighth from the bottom, counter-clockwise: bottom middle to the bottom-right corner
        { 0.125f, 0, false, new[] { new Vector2(100, 50), new Vector2(100, 0), new Vector2(200, 0) } },
        // full circle from the left: every corner once, back to the start
        { 1f, 3, true, new[] { new Vector2(100, 50), new Vector2(0, 50), new Vector2(0, 100), new Vector2(200, 100), new Vector2(200, 0), new Vector2(0, 0), new Vector2(0, 50) } },
        { 0f, 0, true, Array.Empty<Vector2>() },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void Radial_fills_sweep_from_their_origin_through_the_corners(float amount, int origin, bool clockwise, Vector2[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];
        var n = ImageFill.RadialPolygon(Box, amount, origin, clockwise, points);
        Assert.Equal(expected.Length, n);
        for (var i = 0; i < n; i++)
        {
            Assert.Equal(expected[i].X, points[i].X, 3);
            Assert.Equal(expected[i].Y, points[i].Y, 3);
        }
    }
}
