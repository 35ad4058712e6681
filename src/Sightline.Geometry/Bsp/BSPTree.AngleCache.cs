namespace Sightline.Geometry.Bsp;

public sealed partial class BSPTree
{
    // PERF: the ends of the pieces in the tree are a small set of points (mostly wall corners, each shared by the
    // two walls meeting there). A query computes the direction to each such point once and keeps it for the rest
    // of the query; the value is the very same float GetNormalizeAngle gives for that point, computed once.
    private BSPTreeNode? preparedRoot;
    private Dictionary<ulong, int> pointIds = new();
    private float[] pointAngle = Array.Empty<float>();
    private int[] pointStamp = Array.Empty<int>();
    private int queryStamp;
    private Vec2 queryViewer;

    private static ulong Key(Vec2 p) =>
        ((ulong)BitConverter.SingleToUInt32Bits(p.x) << 32) | BitConverter.SingleToUInt32Bits(p.y);

    /// <summary>
    /// Numbers the piece ends of every node (by their exact bits) and lays the tree out flat for the sweep: nodes
    /// in walk order (the root first), each node's pieces side by side.
    /// </summary>
    private void PrepareQuery()
    {
        pointIds = new Dictionary<ulong, int>();
        foreach (SegmentData s in segments)
        {
            PointId(s.p0, true);
            PointId(s.p1, true);
        }
        var order = new List<BSPTreeNode>();
        var numbers = new Dictionary<BSPTreeNode, int>(ReferenceEqualityComparer.Instance);
        var firstPieces = new List<int>();
        var pieces = new List<SweepPiece>();
        if (root != null)
        {
            var pending = new Stack<(BSPTreeNode node, int depth)>();
            var splitters = new List<int>(); // splitters[d]: the splitter's segment of the last node walked at depth d
            pending.Push((root, 0));
            while (pending.Count > 0)
            {
                var (node, depth) = pending.Pop();
                if (node.data.Count == 0)
                    throw new InvalidOperationException("A wall tree node holds no splitter.");
                if (!numbers.TryAdd(node, order.Count))
                    throw new InvalidOperationException("A wall tree node is reached twice: the tree must not share nodes.");
                order.Add(node);
                firstPieces.Add(pieces.Count);
                foreach (BSPTreeSegment piece in node.data)
                {
                    Vec2 a = PieceEnd(piece.index, piece.s, splitters, depth);
                    Vec2 b = PieceEnd(piece.index, piece.t, splitters, depth);
                    pieces.Add(new SweepPiece(a, PointId(a, true), b, PointId(b, true), piece.index));
                }
                // Depth-first, so splitters[0 .. depth − 1] are the node's ancestors while its subtree is walked.
                if (splitters.Count == depth)
                    splitters.Add(node.data[0].index);
                else
                    splitters[depth] = node.data[0].index;
                if (node.left != null)
                    pending.Push((node.left, depth + 1));
                if (node.right != null)
                    pending.Push((node.right, depth + 1));
            }
        }
        sweepPieces = pieces.ToArray();
        sweepNodes = new SweepNode[order.Count];
        // Children come after their parent in the walk, so backwards every child's bounds are ready first.
        for (int i = order.Count - 1; i >= 0; i--)
        {
            BSPTreeNode node = order[i];
            int splitter = node.data[0].index;
            sweepNodes[i] = new SweepNode(segments[splitter], splitter, firstPieces[i], node.data.Count,
                node.left == null ? -1 : numbers[node.left], node.right == null ? -1 : numbers[node.right]);
            SetSubtreeBounds(ref sweepNodes[i]);
        }
        pointAngle = new float[pointIds.Count];
        pointStamp = new int[pointIds.Count];
        queryStamp = 0;
        preparedRoot = root;
    }

    /// <summary>
    /// The end at parameter k of a piece of segment index. A cut end is the point where the ancestor splitter that
    /// made the cut crosses the segment (<see cref="CutPoint"/>), not p0 + (p1 − p0) · k: the stored parameter
    /// often only comes within a float step of the splitter's line, and for a viewer on that line the cut wall
    /// then reaches a sliver past the line, in front of a nearer wall's corner lying on it, and hides the corner.
    /// A parameter no ancestor gives (a tree cut some other way) keeps the plain point.
    /// </summary>
    private Vec2 PieceEnd(int index, float k, List<int> splitters, int depth)
    {
        SegmentData s = segments[index];
        if (k == 0f || k == 1f)
            return PointAt(s, k);
        for (int d = depth - 1; d >= 0; d--)
        {
            SegmentData splitter = segments[splitters[d]];
            if (SplitOnLine(splitter, s) == k && CutPoint(splitter, s) is Vec2 cut)
                return cut;
        }
        return PointAt(s, k);
    }

    private int PointId(Vec2 p, bool add)
    {
        ulong key = Key(p);
        if (pointIds.TryGetValue(key, out int id))
            return id;
        if (!add)
            return -1;
        id = pointIds.Count;
        pointIds.Add(key, id);
        return id;
    }

    /// <summary>The number the tree gives the point when it is a piece end (same bits), else −1.</summary>
    internal int FindPointId(Vec2 p)
    {
        if (preparedRoot != root || root == null)
            PrepareQuery();
        return PointId(p, false);
    }

    private void BeginQuery(Vec2 viewer)
    {
        if (preparedRoot != root)
            PrepareQuery();
        if (++queryStamp == int.MaxValue)
        {
            Array.Clear(pointStamp);
            queryStamp = 1;
        }
        queryViewer = viewer;
    }

    /// <summary>GetNormalizeAngle(point − viewer) for the piece end numbered id, computed once per query.</summary>
    private float AngleOf(int id, Vec2 point, Vec2 viewer)
    {
        if (pointStamp[id] == queryStamp)
            return pointAngle[id];
        float a = MathUtils.GetNormalizeAngle(point - viewer);
        pointAngle[id] = a;
        pointStamp[id] = queryStamp;
        return a;
    }

    /// <summary>
    /// Whether the piece is hidden, by the exact directions of its ends where this query has them already and by
    /// rough ones elsewhere.
    /// </summary>
    private bool IsPieceHidden(in SweepPiece piece, Vec2 viewer)
    {
        bool startKnown = pointStamp[piece.startId] == queryStamp;
        bool endKnown = pointStamp[piece.endId] == queryStamp;
        return IsArcHidden(
            startKnown ? pointAngle[piece.startId] : RoughAngle(piece.start - viewer), startKnown ? 0.0 : HIDDEN_MARGIN,
            endKnown ? pointAngle[piece.endId] : RoughAngle(piece.end - viewer), endKnown ? 0.0 : HIDDEN_MARGIN);
    }

    /// <summary>
    /// GetNormalizeAngle(point − viewer), taken from the last query when it ran from this very viewer and the
    /// point (numbered by <see cref="FindPointId"/>) is a piece end.
    /// </summary>
    internal float DirectionFromLastViewer(int id, Vec2 point, Vec2 viewer)
    {
        if (id < 0 || preparedRoot != root || Key(viewer) != Key(queryViewer) || queryStamp == 0)
            return MathUtils.GetNormalizeAngle(point - viewer);
        return AngleOf(id, point, viewer);
    }
}
