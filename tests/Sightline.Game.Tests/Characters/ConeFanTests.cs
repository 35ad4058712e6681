/*
 * Checks how ConeFan.LimitToRange cuts a fan of wedges to a range. Draw puts the centre first,
 * adds the wedge ends in pairs on the ground plane, and has the result written into three lists
 * that live as long as the test object, so a second Draw in one test also shows that old output is
 * cleared.
 */
using System.Numerics;
using Sightline.Game.Characters;

namespace Sightline.Game.Tests.Characters;

public sealed class ConeFanTests
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _triangles = new();

    private void Draw(float range, params (float X, float Y)[] wedgePoints)
    {
        var fan = new List<Vector3> { Vector3.Zero };
        fan.AddRange(wedgePoints.Select(p => new Vector3(p.X, 0f, p.Y)));
        ConeFan.LimitToRange(fan, range, _vertices, _uvs, _triangles);
    }

    [Fact]
    public void A_wedge_stops_at_the_wall_where_it_is_near_and_at_the_range_where_it_is_far()
    {
        // A wall along x = 4 seen from the centre between 45 degrees either side; the range is 5.
        Draw(5f, (4f, 4f), (4f, -4f));

        var distances = _vertices.Skip(1).Select(v => new Vector2(v.X, v.Z).Length()).ToList();
        Assert.All(distances, d => Assert.InRange(d, 4f - 1e-4f, 5f + 1e-4f));
        Assert.InRange(distances.Min(), 4f, 4.02f);
        Assert.Equal(5f, distances.Max(), 4);
        Assert.All(_uvs, uv => Assert.True(uv.Length() <= 1f + 1e-5f));
        // A 90 degree wedge is cut into steps of at most STEP_ANGLE, rounded up, with three
        // indices to a triangle.
        Assert.Equal(3 * (int)MathF.Ceiling(90f / ConeFan.STEP_ANGLE), _triangles.Count);
        Assert.All(_triangles, i => Assert.InRange(i, 0, _vertices.Count - 1));
    }

    [Fact]
    public void Wedges_within_range_keep_their_wall_ends_and_empty_or_degenerate_ones_draw_nothing()
    {
        // The second wedge has two equal ends, so it spans no angle. The first comes out from its
        // second end to its first.
        Draw(10f, (1f, 1f), (1f, -1f), (2f, 2f), (2f, 2f));

        Assert.Equal(new Vector3(1f, 0f, -1f), _vertices[1]);
        Assert.Equal(new Vector3(1f, 0f, 1f), _vertices[^1]);

        Draw(0f, (1f, 1f), (1f, -1f));
        Assert.Single(_vertices);
        Assert.Empty(_triangles);
    }
}
