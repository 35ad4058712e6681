namespace Sightline.Geometry.Bsp;

public sealed partial class BSPTree
{
    // PERF: the sweep walks a flat copy of the tree, made when the tree first answers a query: nodes and pieces are
    // values in two arrays, a node's pieces side by side, so a query follows no references and reads no lists.
    private SweepNode[] sweepNodes = Array.Empty<SweepNode>();
    private SweepPiece[] sweepPieces = Array.Empty<SweepPiece>();

    /// <summary>A node as the sweep reads it; <see cref="front"/> and <see cref="back"/> are node numbers or −1.</summary>
    private struct SweepNode
    {
        public readonly Vec2 q0;
        public readonly Vec2 normal;
        public readonly int splitter;
        public readonly int firstPiece;
        public readonly int pieceCount;
        public readonly int front;
        public readonly int back;
        public readonly bool hasChildren;

        // The box around every piece end in the subtree, and the box around every whole segment its pieces belong
        // to, widened past the on-the-line tolerance (see IsSubtreeHidden).
        public Vec2 boxMin, boxMax, reachMin, reachMax;

        public SweepNode(SegmentData splitterSegment, int splitter, int firstPiece, int pieceCount, int front, int back)
        {
            q0 = splitterSegment.p0;
            normal = splitterSegment.normal;
            this.splitter = splitter;
            this.firstPiece = firstPiece;
            this.pieceCount = pieceCount;
            this.front = front;
            this.back = back;
            hasChildren = front >= 0 || back >= 0;
            boxMin = boxMax = reachMin = reachMax = default;
        }
    }

    /// <summary>A piece with its two ends and their numbers in the per-query direction cache.</summary>
    private readonly struct SweepPiece
    {
        public readonly Vec2 start;
        public readonly int startId;
        public readonly Vec2 end;
        public readonly int endId;
        public readonly int segment;

        public SweepPiece(Vec2 start, int startId, Vec2 end, int endId, int segment)
        {
            this.start = start;
            this.startId = startId;
            this.end = end;
            this.endId = endId;
            this.segment = segment;
        }
    }
}
