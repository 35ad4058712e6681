namespace Sightline.Geometry.Bsp;

public sealed partial class BSPTree
{
    // PERF: most pieces a query meets lie wholly behind nearer walls, and their arcs then change nothing. Such a
    // piece is recognised without the exact directions: a cheap polynomial arctangent of the same differences
    // (off by at most ROUGH_ANGLE_ERROR) places both ends inside one covered interval with HIDDEN_MARGIN to spare.
    // Then the exact directions lie inside that interval too, and adding the arc would have been the
    // "already covered" case; anything closer, near 0/360 or nearly half round takes the exact path.

    /// <summary>Degrees by which both ends must lie inside a covered interval for a piece to be passed over.</summary>
    internal const float HIDDEN_MARGIN = 0.01f;

    /// <summary>Bound on |RoughAngle − GetNormalizeAngle| in degrees away from the 0/360 seam.</summary>
    internal const float ROUGH_ANGLE_ERROR = 0.001f;

    private bool IsPieceHidden(Vec2 toStart, Vec2 toEnd)
    {
        double a = RoughAngle(toStart);
        double b = RoughAngle(toEnd);
        double lo = Math.Min(a, b) - HIDDEN_MARGIN;
        double hi = Math.Max(a, b) + HIDDEN_MARGIN;
        if (!(lo > 0.0 && hi < 360.0 && hi - lo < 180.0))
            return false;
        List<Vec2> v = visibleAngles;
        int l = 0, h = v.Count - 1, m = -1;
        while (l <= h)
        {
            int c = (l + h) >> 1;
            if (v[c].x <= lo)
            {
                m = c;
                l = c + 1;
            }
            else
            {
                h = c - 1;
            }
        }
        return m >= 0 && hi <= v[m].y;
    }

    /// <summary>
    /// The direction of d in degrees [0, 360) to within <see cref="ROUGH_ANGLE_ERROR"/> (an arctangent
    /// polynomial good to 1e-5 radians); NaN for a zero or non-finite d, which no test passes.
    /// </summary>
    internal static double RoughAngle(Vec2 d)
    {
        double x = d.x, y = d.y;
        double ax = Math.Abs(x), ay = Math.Abs(y);
        double mx = Math.Max(ax, ay);
        if (!(mx > 0.0) || double.IsInfinity(mx))
            return double.NaN;
        double t = Math.Min(ax, ay) / mx;
        double t2 = t * t;
        double r = t * (0.9998660 + t2 * (-0.3302995 + t2 * (0.1801410 + t2 * (-0.0851330 + t2 * 0.0208351))));
        if (ay > ax)
            r = Math.PI / 2 - r;
        if (x < 0)
            r = Math.PI - r;
        if (y < 0)
            r = -r;
        r *= 180.0 / Math.PI;
        return r < 0.0 ? r + 360.0 : r;
    }
}
