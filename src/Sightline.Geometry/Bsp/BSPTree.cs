using System.Globalization;
using System.Text;
using Sightline.Geometry.Diagnostics;
using Sightline.Geometry.Serialization;

namespace Sightline.Geometry.Bsp;

/// <summary>
/// Binary space partition of the wall segments. Its one question: seen from a point, which pieces of which walls
/// are visible and over which angles. Walls are met front to back, so nearer walls hide what lies behind them, and
/// the walk stops as soon as the full circle is covered.
/// </summary>
public sealed partial class BSPTree
{
    public enum SplitType
    {
        SPLIT_FRONT = 0,
        SPLIT_BACK = 1,
        COLLINEAR = 2,
        FRONT = 3,
        BACK = 4,
    }

    /// <summary>Deeper trees than this are refused when read: the query recurses along the depth.</summary>
    public const int MAX_DEPTH = 1024;

    public BSPTreeNode? root;
    public readonly List<SegmentData> segments;

    // Scratch of the running query; the lists belong to the caller.
    private List<(int segment, Vec2 range)> visibleSegments = null!;
    private List<Vec2> visibleAngles = null!;

    public BSPTree(List<Vec2> points, List<IndexPair> segmentIndices)
    {
        segments = new List<SegmentData>(segmentIndices.Count);
        var sums = new Vec2[points.Count];
        foreach (IndexPair pair in segmentIndices)
        {
            var data = new SegmentData(points[pair.x], points[pair.y]);
            segments.Add(data);
            sums[pair.x] += data.normal;
            sums[pair.y] += data.normal;
        }
        for (int i = 0; i < segments.Count; i++)
        {
            segments[i].vNormal0 = sums[segmentIndices[i].x].Normalized;
            segments[i].vNormal1 = sums[segmentIndices[i].y].Normalized;
        }
    }

    public BSPTree(NavigationReader reader)
    {
        int count = reader.ReadCount(SegmentData.SERIALIZED_SIZE, "the wall tree's segment count");
        segments = new List<SegmentData>(count);
        for (int i = 0; i < count; i++)
            segments.Add(new SegmentData(reader));
        root = DeserializeNode(reader);
    }

    public void GenerateTree()
    {
        if (segments.Count == 0)
            throw new InvalidOperationException("A wall tree needs at least one segment.");
        root = new BSPTreeNode();
        for (int i = 0; i < segments.Count; i++)
            root.data.Add(new BSPTreeSegment(i, 0f, 1f));
        GenerateTree(root);
    }

    private void GenerateTree(BSPTreeNode node)
    {
        while (true)
        {
            int best = GetBestDivideIndex(node);
            BSPTreeSegment splitter = node.data[best];
            SegmentData splitSegment = segments[splitter.index];
            var same = new List<BSPTreeSegment> { splitter };
            List<BSPTreeSegment>? front = null;
            List<BSPTreeSegment>? back = null;
            for (int j = 0; j < node.data.Count; j++)
            {
                if (j == best)
                    continue;
                BSPTreeSegment piece = node.data[j];
                SegmentData target = segments[piece.index];
                switch (GetSplitType(splitSegment, target, piece.s, piece.t))
                {
                    case SplitType.COLLINEAR:
                        same.Add(piece);
                        break;
                    case SplitType.FRONT:
                        (front ??= new()).Add(piece);
                        break;
                    case SplitType.BACK:
                        (back ??= new()).Add(piece);
                        break;
                    case SplitType.SPLIT_FRONT:
                    {
                        front ??= new();
                        back ??= new();
                        float lambda = SplitOnLine(splitSegment, target);
                        front.Add(new BSPTreeSegment(piece.index, piece.s, lambda));
                        back.Add(new BSPTreeSegment(piece.index, lambda, piece.t));
                        break;
                    }
                    case SplitType.SPLIT_BACK:
                    {
                        front ??= new();
                        back ??= new();
                        float lambda = SplitOnLine(splitSegment, target);
                        front.Add(new BSPTreeSegment(piece.index, lambda, piece.t));
                        back.Add(new BSPTreeSegment(piece.index, piece.s, lambda));
                        break;
                    }
                }
            }
            node.data = same;
            if (front != null)
            {
                node.left = new BSPTreeNode { data = front };
                if (front.Count > 1)
                    GenerateTree(node.left);
            }
            if (back == null)
                return;
            node.right = new BSPTreeNode { data = back };
            // The back side is walked by iteration, not recursion.
            if (back.Count <= 1)
                return;
            node = node.right;
        }
    }

    /// <summary>The entry that splits the node most evenly; then the one with fewer pieces; then the first.</summary>
    public int GetBestDivideIndex(BSPTreeNode node)
    {
        int best = 0;
        int bestBalance = int.MaxValue;
        int bestTotal = int.MaxValue;
        for (int i = 0; i < node.data.Count; i++)
        {
            SegmentData splitter = segments[node.data[i].index];
            int front = 0, back = 0;
            for (int j = 0; j < node.data.Count; j++)
            {
                if (j == i)
                    continue;
                BSPTreeSegment piece = node.data[j];
                switch (GetSplitType(splitter, segments[piece.index], piece.s, piece.t))
                {
                    case SplitType.SPLIT_FRONT:
                    case SplitType.SPLIT_BACK:
                        front++;
                        back++;
                        break;
                    case SplitType.FRONT:
                        front++;
                        break;
                    case SplitType.BACK:
                        back++;
                        break;
                }
            }
            int balance = Math.Abs(front - back);
            int total = front + back;
            if (balance < bestBalance || (balance == bestBalance && total < bestTotal))
            {
                best = i;
                bestBalance = balance;
                bestTotal = total;
            }
        }
        return best;
    }

    private static int Side(SegmentData splitter, Vec2 q)
    {
        float dot = Vec2.Dot(q - splitter.p0, splitter.normal);
        return dot > MathUtils.EPS_F ? 1 : dot < -MathUtils.EPS_F ? -1 : 0;
    }

    /// <summary>
    /// The point at parameter k along a segment. The ends are taken as they are: p0 + (p1 − p0) · 1 may miss p1
    /// by a rounding step, and then two walls meeting at a corner see that corner in two slightly different
    /// directions, which lets a sliver of a wall's back face through the gap.
    /// </summary>
    public static Vec2 PointAt(SegmentData segment, float k) =>
        k == 0f ? segment.p0 : k == 1f ? segment.p1 : segment.p0 + (segment.p1 - segment.p0) * k;

    public static SplitType GetSplitType(SegmentData splitSegment, SegmentData targetSegment, float s, float t)
    {
        int u = Side(splitSegment, PointAt(targetSegment, s));
        int v = Side(splitSegment, PointAt(targetSegment, t));
        if (u == -1 && v == 1)
            return SplitType.SPLIT_BACK;
        if (u == 1 && v == -1)
            return SplitType.SPLIT_FRONT;
        int sum = u + v;
        return sum == 0 ? SplitType.COLLINEAR : sum > 0 ? SplitType.FRONT : SplitType.BACK;
    }

    /// <summary>
    /// <see cref="Split"/>, then the float next to it (a few steps either way) whose point lies nearest the
    /// splitter's line: on the grid's walls that point lies exactly on the line. A cut point a rounding step off
    /// the line would let the two pieces of a wall leave a hair-thin gap in the direction of the line, and a viewer
    /// standing on that line would see through the wall at the far side's back faces.
    /// </summary>
    public static float SplitOnLine(SegmentData splitSegment, SegmentData targetSegment)
    {
        float lambda = Split(splitSegment, targetSegment);
        if (!float.IsFinite(lambda))
            return lambda;
        float best = lambda;
        float bestOff = MathF.Abs(Vec2.Dot(PointAt(targetSegment, lambda) - splitSegment.p0, splitSegment.normal));
        float down = lambda, up = lambda;
        for (int step = 0; step < 4 && bestOff > 0f; step++)
        {
            down = MathF.BitDecrement(down);
            up = MathF.BitIncrement(up);
            foreach (float candidate in new[] { down, up })
            {
                float off = MathF.Abs(Vec2.Dot(PointAt(targetSegment, candidate) - splitSegment.p0, splitSegment.normal));
                if (off < bestOff)
                {
                    best = candidate;
                    bestOff = off;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// The float point nearest to where the target segment's line crosses the splitter's line (worked out in
    /// double), or null for parallel lines. Where the two lines meet at a float point, as the grid's walls do, it
    /// is that very point, on both lines.
    /// </summary>
    public static Vec2? CutPoint(SegmentData splitSegment, SegmentData targetSegment)
    {
        double dx = (double)targetSegment.p1.x - targetSegment.p0.x, dy = (double)targetSegment.p1.y - targetSegment.p0.y;
        double ex = (double)splitSegment.p1.x - splitSegment.p0.x, ey = (double)splitSegment.p1.y - splitSegment.p0.y;
        double wx = (double)targetSegment.p0.x - splitSegment.p0.x, wy = (double)targetSegment.p0.y - splitSegment.p0.y;
        double lambda = (ex * wy - ey * wx) / (dx * ey - dy * ex);
        if (!double.IsFinite(lambda))
            return null;
        return new Vec2((float)(targetSegment.p0.x + dx * lambda), (float)(targetSegment.p0.y + dy * lambda));
    }

    /// <summary>The parameter along the whole target segment where it crosses the splitter's line.</summary>
    public static float Split(SegmentData splitSegment, SegmentData targetSegment)
    {
        Vec2 d = targetSegment.p1 - targetSegment.p0;
        Vec2 e = splitSegment.p1 - splitSegment.p0;
        Vec2 w = targetSegment.p0 - splitSegment.p0;
        return (e.x * w.y - e.y * w.x) / (d.x * e.y - d.y * e.x);
    }

    /// <summary>
    /// Appends to both lists what is visible from p: (segment, (from, to)) ranges and the covered intervals.
    /// The caller clears the lists first. Does nothing before the tree is generated or read.
    /// </summary>
    public void GetVisibleSegment(Vec2 p, List<(int segment, Vec2 range)> visibleSegments, List<Vec2> visibleAngles)
    {
        if (root == null)
            return;
        this.visibleSegments = visibleSegments;
        this.visibleAngles = visibleAngles;
        BeginQuery(p);
        GetVisibleSegment(p, 0);
    }

    private bool GetVisibleSegment(Vec2 p, int k)
    {
        ref readonly SweepNode node = ref sweepNodes[k];
        if (node.hasChildren && passOverHidden && visibleAngles.Count > 0 && IsSubtreeHidden(p, in node))
            return false;
        float dot = Vec2.Dot(p - node.q0, node.normal);
        if (MathF.Abs(dot) > MathUtils.EPS_F)
        {
            int near = dot > 0 ? node.front : node.back;
            int far = dot > 0 ? node.back : node.front;
            if (near >= 0 && GetVisibleSegment(p, near))
                return true;
            if (GetVisibleSplitSegment(p, node.firstPiece, node.pieceCount))
                return true;
            return far >= 0 && GetVisibleSegment(p, far);
        }
        return GetVisibleSegmentOnLine(p, in node, dot);
    }

    private bool GetVisibleSegmentOnLine(Vec2 p, in SweepNode node, float dot)
    {
        // p lies on the splitter's line: find the first piece whose whole segment holds p.
        SegmentData s0 = segments[node.splitter];
        Vec2 n = node.normal;
        Vec2 q0 = node.q0;
        Vec2 d = s0.dir;
        double k = Vec2.Dot(d, p - q0);
        int found = -1;
        int r = 0;
        int at = 0; // -1 start, +1 end, 0 inside
        for (int i = node.firstPiece; i < node.firstPiece + node.pieceCount; i++)
        {
            SegmentData s = segments[sweepPieces[i].segment];
            double k0 = Vec2.Dot(d, s.p0 - q0);
            double k1 = Vec2.Dot(d, s.p1 - q0);
            if (k0 < k1)
            {
                if (!(k0 - MathUtils.EPS < k && k < k1 + MathUtils.EPS))
                    continue;
                r = 1;
                at = k < k0 + MathUtils.EPS ? -1 : k > k1 - MathUtils.EPS ? 1 : 0;
            }
            else
            {
                if (!(k1 - MathUtils.EPS < k && k < k0 + MathUtils.EPS))
                    continue;
                r = -1;
                at = k < k1 + MathUtils.EPS ? 1 : k > k0 - MathUtils.EPS ? -1 : 0;
            }
            found = sweepPieces[i].segment;
            break;
        }

        if (found < 0)
        {
            // Seen edge-on, or as good as: p lies within EPS of the line but maybe not on it. Walk the side p is
            // really on first and add the node's pieces between the two sides, as for a viewer off the line; then
            // a viewer a hair off the line can't look between the pieces at the back faces behind them. For a
            // viewer right on the line the pieces come out as arcs of no width.
            int near = dot >= 0f ? node.front : node.back;
            int far = dot >= 0f ? node.back : node.front;
            if (near >= 0 && GetVisibleSegment(p, near))
                return true;
            if (GetVisibleSplitSegment(p, node.firstPiece, node.pieceCount))
                return true;
            return far >= 0 && GetVisibleSegment(p, far);
        }

        SegmentData sf = segments[found];
        bool full;
        // At an end of S, the wall runs off towards its other end: that direction is taken from p to the other
        // end rather than from S's own direction. Both agree for p right on the end; for p a hair beside it only
        // the former meets, angle for angle, the next wall that ends where S ends, so no sliver opens between them.
        if (at < 0)
        {
            full = AddVisibleSegment(MathUtils.GetNormalizeAngle(sf.p1 - p), MathUtils.GetNormalizeAngle(-sf.vNormal0), found);
        }
        else if (at > 0)
        {
            full = AddVisibleSegment(MathUtils.GetNormalizeAngle(sf.p0 - p), MathUtils.GetNormalizeAngle(-sf.vNormal1), found);
        }
        else
        {
            float a1 = MathUtils.GetNormalizeAngle(-(n * r));
            if (AddVisibleSegment(MathUtils.NormalizeAngle(a1 - 90f), a1, found))
                return true;
            full = AddVisibleSegment(MathUtils.NormalizeAngle(a1 + 90f), a1, found);
        }
        if (full)
            return true;

        int faced = r == 1 ? node.front : node.back;
        int other = r == 1 ? node.back : node.front;
        if (faced >= 0 && GetVisibleSegment(p, faced))
            return true;
        if (at == 0)
            return false; // nothing behind the wall p stands on is visible
        return other >= 0 && GetVisibleSegment(p, other);
    }

    private bool GetVisibleSplitSegment(Vec2 p, int first, int count)
    {
        for (int i = first; i < first + count; i++)
        {
            ref readonly SweepPiece piece = ref sweepPieces[i];
            if (passOverHidden && visibleAngles.Count > 0 && IsPieceHidden(in piece, p))
                continue;
            float a0 = AngleOf(piece.startId, piece.start, p);
            float a1 = AngleOf(piece.endId, piece.end, p);
            if (AddVisibleSegment(a0, a1, piece.segment))
                return true;
        }
        return false;
    }

    private bool AddVisibleSegment(float a0, float a1, int index)
    {
        float lo = MathF.Min(a0, a1);
        float hi = MathF.Max(a0, a1);
        if (hi - lo <= 180f)
            return AddVisibleSegmentOrdered(lo, hi, index);
        // The arc wraps through 0.
        if (AddVisibleSegmentOrdered(0f, lo, index))
            return true;
        return AddVisibleSegmentOrdered(hi, 360f, index);
    }

    private void Append(int index, float from, float to) => visibleSegments.Add((index, new Vec2(from, to)));

    /// <summary>Adds the arc [a0, a1] to the covered list and the uncovered gaps of it to the visible list.</summary>
    private bool AddVisibleSegmentOrdered(float a0, float a1, int index)
    {
        List<Vec2> v = visibleAngles;
        int n = v.Count;

        // m: last interval starting at or before a0.
        int lo = 0, hi = n - 1, m = -1;
        while (lo <= hi)
        {
            int c = (lo + hi) >> 1;
            if (v[c].x <= a0)
            {
                m = c;
                lo = c + 1;
            }
            else
            {
                hi = c - 1;
            }
        }
        bool inStart = m >= 0 && a0 <= v[m].y;
        int from = inStart ? m : m + 1;

        // e: first interval at or after 'from' ending at or after a1.
        int e = n;
        lo = from;
        hi = n - 1;
        while (lo <= hi)
        {
            int c = (lo + hi) >> 1;
            if (a1 <= v[c].y)
            {
                e = c;
                hi = c - 1;
            }
            else
            {
                lo = c + 1;
            }
        }
        bool inEnd = e < n && a1 >= v[e].x;

        if (inStart && inEnd)
        {
            if (m == e)
                return false; // already covered
            for (int k = m; k < e; k++)
                Append(index, v[k].y, v[k + 1].x);
            v[m] = new Vec2(v[m].x, v[e].y);
            v.RemoveRange(m + 1, e - m);
        }
        else if (inStart)
        {
            for (int k = m; k <= e - 2; k++)
                Append(index, v[k].y, v[k + 1].x);
            Append(index, v[e - 1].y, a1);
            v[m] = new Vec2(v[m].x, a1);
            v.RemoveRange(m + 1, e - 1 - m);
        }
        else if (inEnd)
        {
            int i = m + 1;
            for (int k = i; k < e; k++)
                Append(index, v[k].y, v[k + 1].x);
            Append(index, a0, v[i].x);
            v[e] = new Vec2(a0, v[e].y);
            v.RemoveRange(i, e - i);
        }
        else
        {
            int i = m + 1;
            if (i < e)
            {
                for (int k = i; k <= e - 2; k++)
                    Append(index, v[k].y, v[k + 1].x);
                Append(index, v[e - 1].y, a1);
                Append(index, a0, v[i].x);
                v[i] = new Vec2(a0, a1);
                v.RemoveRange(i + 1, e - 1 - i);
            }
            else
            {
                Append(index, a0, a1);
                v.Insert(i, new Vec2(a0, a1));
            }
        }
        return CheckFullView();
    }

    private bool CheckFullView() =>
        visibleAngles.Count == 1 && MathF.Abs(visibleAngles[0].x) < MathUtils.EPS_F
        && MathF.Abs(visibleAngles[0].y - 360f) < MathUtils.EPS_F;

    /// <summary>True when the direction from p to p0 lies in one of the covered intervals (no tolerance).</summary>
    public static bool CheckPointVisible(Vec2 p, Vec2 p0, List<Vec2> visibleAngles)
    {
        float a = MathUtils.GetNormalizeAngle(p0 - p);
        int lo = 0, hi = visibleAngles.Count - 1;
        while (lo <= hi)
        {
            int c = (lo + hi) >> 1;
            if (a < visibleAngles[c].x)
                hi = c - 1;
            else if (a > visibleAngles[c].y)
                lo = c + 1;
            else
                return true;
        }
        return false;
    }

    public void Serialize(BinaryWriter writer)
    {
        if (root == null)
            throw new InvalidOperationException("The wall tree must be generated before it is written.");
        writer.Write(segments.Count);
        foreach (SegmentData s in segments)
            s.Serialize(writer);
        SerializeNode(writer, root);
    }

    private static void SerializeNode(BinaryWriter writer, BSPTreeNode node)
    {
        writer.Write(node.data.Count);
        foreach (BSPTreeSegment piece in node.data)
        {
            writer.Write(piece.index);
            writer.Write(piece.s);
            writer.Write(piece.t);
        }
        writer.Write(node.left != null);
        if (node.left != null)
            SerializeNode(writer, node.left);
        writer.Write(node.right != null);
        if (node.right != null)
            SerializeNode(writer, node.right);
    }

    // Reads the pre-order node list with an explicit stack, so a damaged file cannot overflow the call stack.
    private BSPTreeNode DeserializeNode(NavigationReader reader)
    {
        BSPTreeNode top = ReadNodeData(reader);
        var pending = new Stack<(BSPTreeNode node, bool leftRead, int depth)>();
        pending.Push((top, false, 1));
        while (pending.Count > 0)
        {
            var (node, leftRead, depth) = pending.Pop();
            if (!leftRead)
                pending.Push((node, true, depth));
            if (!reader.ReadBoolean("a wall tree flag"))
                continue;
            BSPTreeNode child = ReadNodeData(reader);
            if (leftRead)
                node.right = child;
            else
                node.left = child;
            pending.Push((child, false, CheckDepth(reader, depth + 1)));
        }
        return top;
    }

    private static int CheckDepth(NavigationReader reader, int depth)
    {
        if (depth > MAX_DEPTH)
            throw reader.Fail($"the wall tree is deeper than {MAX_DEPTH} levels");
        return depth;
    }

    private BSPTreeNode ReadNodeData(NavigationReader reader)
    {
        int count = reader.ReadCount(12, "a wall tree node's piece count");
        if (count == 0)
            throw reader.Fail("a wall tree node holds no splitter");
        var node = new BSPTreeNode { data = new List<BSPTreeSegment>(count) };
        for (int i = 0; i < count; i++)
        {
            int index = reader.ReadIndex(segments.Count, "a wall tree piece's segment");
            float s = reader.ReadSingle("a wall tree piece's start");
            float t = reader.ReadSingle("a wall tree piece's end");
            node.data.Add(new BSPTreeSegment(index, s, t));
        }
        return node;
    }

    /// <summary>Dumps the tree to the debug sink, one line per piece, two spaces of indent per level.</summary>
    public void Print()
    {
        IGeometryDebugSink? sink = GeometryDebug.Sink;
        if (sink == null || root == null)
            return;
        PrintNode(sink, root, 0);
    }

    private void PrintNode(IGeometryDebugSink sink, BSPTreeNode node, int depth)
    {
        string indent = new(' ', depth * 2);
        foreach (BSPTreeSegment piece in node.data)
        {
            SegmentData s = segments[piece.index];
            sink.Log(string.Create(CultureInfo.InvariantCulture,
                $"{indent}NODE = {piece.index}  ({s.p0.x}, {s.p0.y}) ({s.p1.x}, {s.p1.y})  {piece.s} {piece.t}"));
        }
        if (node.left != null)
        {
            sink.Log(indent + "LEFT");
            PrintNode(sink, node.left, depth + 1);
        }
        if (node.right != null)
        {
            sink.Log(indent + "RIGHT");
            PrintNode(sink, node.right, depth + 1);
        }
    }
}
