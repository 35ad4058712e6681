using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sightline.Geometry.Bsp;

public sealed partial class BSPTree
{
    // PERF: most pieces a query meets lie wholly behind nearer walls, and their arcs then change nothing. Such a
    // piece is recognised without the exact directions: a cheap table arctangent of the same differences
    // (off by at most ROUGH_ANGLE_ERROR) places both ends inside one covered interval with HIDDEN_MARGIN to spare.
    // Then the exact directions lie inside that interval too, and adding the arc would have been the
    // "already covered" case; anything closer, near 0/360 or nearly half round takes the exact path.

    /// <summary>
    /// Whether the sweep passes over hidden pieces and subtrees (always, but for tests that check against a sweep
    /// that adds every piece it meets: the results must be the same to the bit).
    /// </summary>
    internal bool passOverHidden = true;

    /// <summary>Degrees by which both ends must lie inside a covered interval for a piece to be passed over.</summary>
    internal const float HIDDEN_MARGIN = 0.01f;

    /// <summary>Bound on |RoughAngle − GetNormalizeAngle| in degrees away from the 0/360 seam.</summary>
    internal const float ROUGH_ANGLE_ERROR = 0.001f;

    /// <summary>Whether the piece between the two directions (rough, each off by at most ROUGH_ANGLE_ERROR) is hidden.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsPieceHidden(Vec2 toStart, Vec2 toEnd) =>
        IsArcHidden(RoughAngle(toStart), HIDDEN_MARGIN, RoughAngle(toEnd), HIDDEN_MARGIN);

    /// <summary>
    /// Whether directions a and b, each within its margin of the exact direction, lie in one covered interval with
    /// that margin to spare: a direction this query has already worked out exactly needs no margin (0), and it is
    /// often right on the bound of an interval, at the corner where a nearer wall ends.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsArcHidden(double a, double marginA, double b, double marginB)
    {
        double lo = Math.Min(a - marginA, b - marginB);
        double hi = Math.Max(a + marginA, b + marginB);
        if (!(lo > 0.0 && hi < 360.0 && Math.Abs(a - b) + marginA + marginB < 180.0))
            return false;
        // The last covered interval starting at or before lo, found without a branch per step.
        ReadOnlySpan<Vec2> v = CollectionsMarshal.AsSpan(visibleAngles);
        if (v.Length == 0)
            return false;
        int m = 0;
        for (int n = v.Length; n > 1; n -= n >> 1)
            m = v[m + (n >> 1)].x <= lo ? m + (n >> 1) : m;
        return v[m].x <= lo && hi <= v[m].y;
    }

    /// <summary>Steps of the arctangent table over [0, 1].</summary>
    private const int ROUGH_STEPS = 256;

    // atan(i / ROUGH_STEPS) in degrees, with the last entry doubled so that t = 1 can read one past it.
    private static readonly float[] roughTable = MakeRoughTable();

    // The octant o = steep | west << 1 | south << 2 turns r = atan(min / max) into the direction OFFSET[o] + SIGN[o] · r.
    private static readonly float[] roughOffset = { 0f, 90f, 180f, 90f, 360f, 270f, 180f, 270f };
    private static readonly float[] roughSign = { 1f, -1f, -1f, 1f, -1f, 1f, 1f, -1f };

    private static float[] MakeRoughTable()
    {
        var table = new float[ROUGH_STEPS + 2];
        for (int i = 0; i < table.Length; i++)
            table[i] = (float)(Math.Atan(Math.Min(i, ROUGH_STEPS) / (double)ROUGH_STEPS) * (180.0 / Math.PI));
        return table;
    }

    /// <summary>
    /// The direction of d in degrees [0, 360) to within <see cref="ROUGH_ANGLE_ERROR"/>: the arctangent of the
    /// smaller over the larger coordinate, read between two entries of a table 1/256 apart (off by 1e-4 degrees at
    /// most), turned into its octant. NaN for a zero or non-finite d, which no test passes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double RoughAngle(Vec2 d)
    {
        // PERF: one division and a table lookup in place of a polynomial, and no branch on the octant (as good as
        // random from one piece to the next): the octant picks an offset and a sign from two small tables.
        float ax = MathF.Abs(d.x), ay = MathF.Abs(d.y);
        float mx = float.MaxNative(ax, ay);
        if (!(mx > 0f) || !float.IsFinite(ax) || !float.IsFinite(ay))
            return double.NaN;
        float ft = float.MinNative(ax, ay) / mx * ROUGH_STEPS;
        int i = (int)ft;
        float below = roughTable[i];
        float r = below + (ft - i) * (roughTable[i + 1] - below);
        int o = (ay > ax ? 1 : 0) | (d.x < 0f ? 2 : 0) | (d.y < 0f ? 4 : 0);
        return roughOffset[o] + (double)(roughSign[o] * r);
    }
}
