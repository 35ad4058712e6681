namespace Sightline.Geometry.Bsp;

public sealed partial class BSPTree
{
    // PERF: once the near walls are in, whole subtrees lie behind them. When the box around a subtree's piece ends
    // lies, seen from the viewer, wholly inside one covered interval (by the rough directions of the two corners
    // that bound the box's outline, with the margin of IsPieceHidden), every piece in the subtree lies inside it
    // too: each would be passed over by IsPieceHidden or be the "already covered" case, which adds nothing and
    // changes nothing. So the subtree is not walked at all. The viewer must also stand clear of every place where a
    // node in the subtree would take the on-the-line way, which adds arcs that are not piece arcs.

    /// <summary>How far the reach box of the on-the-line way is widened, well beyond the rounding of its tests.</summary>
    internal const float REACH_MARGIN = 1e-3f;

    /// <summary>The splitter's normal and direction must be this far from parallel for the reach to be bounded.</summary>
    private const double MIN_REACH_DETERMINANT = 1e-3;

    /// <summary>Sets the node's boxes from its own pieces and its children's boxes, which must be set already.</summary>
    private void SetSubtreeBounds(ref SweepNode node)
    {
        var box = new Bounds();
        for (int i = node.firstPiece; i < node.firstPiece + node.pieceCount; i++)
        {
            box.Add(sweepPieces[i].start);
            box.Add(sweepPieces[i].end);
        }
        Bounds reach = OnLineReach(in node);
        foreach (int child in new[] { node.front, node.back })
        {
            if (child < 0)
                continue;
            box.Add(sweepNodes[child].boxMin);
            box.Add(sweepNodes[child].boxMax);
            reach.Add(sweepNodes[child].reachMin);
            reach.Add(sweepNodes[child].reachMax);
        }
        node.boxMin = box.min;
        node.boxMax = box.max;
        node.reachMin = reach.min;
        node.reachMax = reach.max;
    }

    /// <summary>
    /// A box around every viewer for which the node takes the on-the-line way with one of its pieces found: within
    /// EPS of the splitter's line by the side test, and along the splitter's direction within EPS of the span of
    /// some piece's whole segment. That is a parallelogram; the box holds its corners, widened for rounding. A
    /// splitter whose normal and direction are (near) parallel reaches everywhere.
    /// </summary>
    private Bounds OnLineReach(in SweepNode node)
    {
        Vec2 n = node.normal;
        Vec2 d = segments[node.splitter].dir;
        float kMin = float.PositiveInfinity, kMax = float.NegativeInfinity;
        for (int i = node.firstPiece; i < node.firstPiece + node.pieceCount; i++)
        {
            SegmentData s = segments[sweepPieces[i].segment];
            float k0 = Vec2.Dot(d, s.p0 - node.q0);
            float k1 = Vec2.Dot(d, s.p1 - node.q0);
            kMin = MathF.Min(kMin, MathF.Min(k0, k1));
            kMax = MathF.Max(kMax, MathF.Max(k0, k1));
        }
        var reach = new Bounds();
        double det = (double)n.x * d.y - (double)n.y * d.x;
        if (!(Math.Abs(det) >= MIN_REACH_DETERMINANT) || !float.IsFinite(kMin) || !float.IsFinite(kMax))
            return Bounds.Everywhere;
        // Corners q0 + w with n·w = ±EPS and d·w = kMin − EPS or kMax + EPS.
        foreach (double side in new[] { -MathUtils.EPS, MathUtils.EPS })
        {
            foreach (double along in new[] { kMin - MathUtils.EPS, kMax + MathUtils.EPS })
            {
                double wx = (side * d.y - n.y * along) / det;
                double wy = (n.x * along - side * d.x) / det;
                reach.Add(new Vec2((float)(node.q0.x + wx), (float)(node.q0.y + wy)));
            }
        }
        reach.Widen(REACH_MARGIN);
        return reach;
    }

    private bool IsSubtreeHidden(Vec2 p, in SweepNode node)
    {
        if (!(p.x < node.reachMin.x || p.x > node.reachMax.x || p.y < node.reachMin.y || p.y > node.reachMax.y))
            return false; // a NaN viewer lands here too
        Vec2 lo = node.boxMin, hi = node.boxMax;
        bool left = p.x < lo.x, right = p.x > hi.x, below = p.y < lo.y;
        if (!(left || right || below || p.y > hi.y))
            return false; // among the pieces
        // The two corners that bound the box's directions from a viewer outside it.
        Vec2 a, b;
        if (left)
        {
            a = below ? new Vec2(hi.x, lo.y) : lo;
            b = p.y > hi.y ? hi : new Vec2(lo.x, hi.y);
        }
        else if (right)
        {
            a = p.y > hi.y ? new Vec2(lo.x, hi.y) : hi;
            b = below ? lo : new Vec2(hi.x, lo.y);
        }
        else if (below)
        {
            a = lo;
            b = new Vec2(hi.x, lo.y);
        }
        else
        {
            a = new Vec2(lo.x, hi.y);
            b = hi;
        }
        return IsPieceHidden(a - p, b - p);
    }
}
