namespace Sightline.Geometry.Bsp;

public sealed partial class BSPTree
{
    // PERF: once the near walls are in, whole subtrees lie behind them. When the box around a subtree's piece ends
    // lies, seen from the viewer, wholly inside one covered interval (by the rough directions of the two corners
    // that bound the box's outline, with the margin of IsPieceHidden), every piece in the subtree lies inside it
    // too: each would be passed over by IsPieceHidden or be the "already covered" case, which adds nothing and
    // changes nothing. So the subtree is not walked at all. The viewer must also stand clear of every whole wall
    // segment in the subtree, or a node could take the on-the-line way, which adds arcs that are not piece arcs.

    /// <summary>How far the box of whole segments reaches past them, well beyond the on-the-line tolerance.</summary>
    internal const float REACH_MARGIN = 1e-3f;

    /// <summary>Sets the node's boxes from its own pieces and its children's boxes, which must be set already.</summary>
    private void SetSubtreeBounds(ref SweepNode node)
    {
        var box = new Bounds();
        var reach = new Bounds();
        for (int i = node.firstPiece; i < node.firstPiece + node.pieceCount; i++)
        {
            SweepPiece piece = sweepPieces[i];
            box.Add(piece.start);
            box.Add(piece.end);
            SegmentData s = segments[piece.segment];
            reach.Add(s.p0);
            reach.Add(s.p1);
        }
        reach.Widen(REACH_MARGIN);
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

    private bool IsSubtreeHidden(Vec2 p, in SweepNode node)
    {
        if (!(p.x < node.reachMin.x || p.x > node.reachMax.x || p.y < node.reachMin.y || p.y > node.reachMax.y))
            return false; // a NaN viewer lands here too
        Vec2 lo = node.boxMin, hi = node.boxMax;
        bool left = p.x < lo.x, right = p.x > hi.x, below = p.y < lo.y;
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
