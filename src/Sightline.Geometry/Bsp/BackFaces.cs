namespace Sightline.Geometry.Bsp;

/// <summary>
/// Whether a viewer stands inside a wall, from what the wall tree says it sees. From inside a wall polygon every
/// visible piece is a back face of that polygon; from outside, a rounding sliver of some far back face can
/// still slip between two nearer walls that meet in the viewer's line of sight. So a viewer counts as inside only
/// when back faces cover more than half of its circle, never for one stray sliver.
/// </summary>
public static class BackFaces
{
    public static bool IsBehind(Vec2 viewer, Vec2 onWall, Vec2 normal) => Vec2.Dot(viewer - onWall, normal) < -MathUtils.EPS_F;

    public static bool Surround(Vec2 viewer, List<(int segment, Vec2 range)> visible, List<Vec2> points,
        List<IndexPair> segments, List<Vec2> normals)
    {
        double behind = 0;
        foreach (var (segment, range) in visible)
        {
            if (IsBehind(viewer, points[segments[segment].x], normals[segment]))
                behind += range.y - range.x;
        }
        return behind > 180.0;
    }
}
