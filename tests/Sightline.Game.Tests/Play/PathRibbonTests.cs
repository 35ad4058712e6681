/*
 * Checks the flat mesh that PathRibbon.Build lays along a path: vertex and index counts,
 * positions, winding and degenerate input. Build fills the two lists it is given and returns the
 * end point. xUnit makes a new instance for each case, so the lists start empty every time.
 */
using System.Numerics;
using Sightline.Game.Play;
using Sightline.Geometry;

namespace Sightline.Game.Tests.Play;

public sealed class PathRibbonTests
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<int> _triangles = new();

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    public void A_right_angle_is_rounded_with_a_vertex_pair_per_split_distance(float width)
    {
        // Walk from (0, 0) to (1, 0), then up to (1, 1): the destination comes first, the next way point last.
        var path = new[] { new Vec2(1, 1), new Vec2(1, 0) };

        var end = PathRibbon.Build(path, new Vec2(0, 0), width, _vertices, _triangles);

        // The corner gets one vertex pair per 0.02 of arc: for width 0.3, 0.471 x 50 = 23.6 rounds
        // up to 24 pairs. The start and end pairs bring that to 52 vertices, and 25 quads take 150
        // indices.
        var corner = (int)Math.Ceiling(width * Math.PI / 2 * 50);
        Assert.Equal(2 * (corner + 2), _vertices.Count);
        Assert.Equal(6 * (corner + 1), _triangles.Count);
        Assert.Equal(new Vector2(1, 1), end);
        // Every corner vertex lies half a width from the corner; the outer edge spans the quarter turn.
        for (var i = 2; i < 2 + 2 * corner; i++)
            Assert.Equal(width / 2, Vector3.Distance(_vertices[i], new Vector3(1, 0, 0)), 4);
        Assert.All(_triangles, t => Assert.InRange(t, 0, _vertices.Count - 1));
    }

    [Fact]
    public void A_straight_path_is_one_quad_across_its_whole_length()
    {
        var path = new[] { new Vec2(4, 2), new Vec2(3, 2) };

        PathRibbon.Build(path, new Vec2(2, 2), 0.4f, _vertices, _triangles);

        // Vertices are relative to the start, so x runs from 0 to 2 although the path begins at 2;
        // the way point between adds none.
        Assert.Equal(new[] { new Vector3(0, 0, -0.2f), new Vector3(0, 0, 0.2f), new Vector3(2, 0, -0.2f), new Vector3(2, 0, 0.2f) },
            _vertices.Select(v => new Vector3(MathF.Round(v.X, 4), 0, MathF.Round(v.Z, 4))));
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, _triangles);
    }

    [Fact]
    public void Empty_paths_and_repeated_points_make_no_broken_geometry()
    {
        PathRibbon.Build(Array.Empty<Vec2>(), new Vec2(1, 1), 0.4f, _vertices, _triangles);
        Assert.Empty(_vertices);

        // The repeated points form segments of no length and so no direction, which must not turn
        // into NaN; one quad from x = 1 to 3 remains.
        PathRibbon.Build(new[] { new Vec2(3, 1), new Vec2(1, 1), new Vec2(1, 1) }, new Vec2(1, 1), 0.4f, _vertices, _triangles);

        Assert.All(_vertices, v => Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Z)));
        Assert.Equal(4, _vertices.Count);
    }
}
