using System.Numerics;

namespace Sightline.Geometry.Visibility;

/// <summary>
/// The view cone of a character: clips the arcs seen from its position to the cone, fills the fan mesh of the
/// cone into the caller's buffers and answers whether a direction and distance is in view.
/// </summary>
public static class ViewCone
{
    /// <summary>A cone at least this wide (compared in double) is the full circle.</summary>
    public const double FULL_CIRCLE = 359.99999;

    /// <summary>
    /// The cone of <paramref name="angle"/> degrees around <paramref name="direction"/> as one or two ranges
    /// within [0, 360]; returns how many (1 or 2).
    /// </summary>
    public static int GetConeRanges(float direction, float angle, out Vec2 first, out Vec2 second)
    {
        float lo = direction - angle / 2f;
        float hi = direction + angle / 2f;
        if (lo < 0f)
        {
            first = new Vec2(0f, hi);
            second = new Vec2(lo + 360f, 360f);
            return 2;
        }
        if (hi > 360f)
        {
            first = new Vec2(0f, hi - 360f);
            second = new Vec2(lo, 360f);
            return 2;
        }
        first = new Vec2(lo, hi);
        second = default;
        return 1;
    }

    /// <summary>
    /// Fills a triangle fan around <paramref name="origin"/>: vertex 0 is the centre, then two vertices per
    /// arc as offsets (x, 0, y) from origin, uvs the same offsets divided by range. For a cone narrower than the
    /// full circle each arc is clipped to it; with <paramref name="updateVisibleArcs"/> the arcs list is replaced
    /// by the clipped arcs (still sorted). Buffers are cleared first and reused, so nothing is allocated once warm.
    /// </summary>
    public static void SetupMesh(List<VisibleArc> visibleArcs, Vec2 origin, float direction, float angle, float range,
        bool updateVisibleArcs, List<Vector3> vertices, List<Vector2> uvs, List<int> triangles)
    {
        vertices.Clear();
        uvs.Clear();
        triangles.Clear();
        vertices.Add(Vector3.Zero);
        uvs.Add(Vector2.Zero);

        if (angle >= FULL_CIRCLE)
        {
            for (int k = 0; k < visibleArcs.Count; k++)
                AddWedge(origin, range, visibleArcs[k].leftPoint, visibleArcs[k].rightPoint, k, vertices, uvs, triangles);
            return;
        }

        int coneCount = GetConeRanges(direction, angle, out Vec2 first, out Vec2 second);
        int kept = 0;
        for (int k = 0; k < visibleArcs.Count; k++)
        {
            VisibleArc arc = visibleArcs[k];
            // An arc is clipped to each range of the cone it reaches, not only to the one nearer its ends: an arc
            // near 180 degrees can reach into a range that lies past 0 degrees from its far end. The arcs are
            // disjoint and sorted, so the pieces come out sorted too, and only an arc spanning the gap between
            // the two ranges gives two pieces.
            if (ClipToRange(arc, first, origin, out VisibleArc piece))
                Keep(piece, ref k, ref kept);
            if (coneCount == 2 && ClipToRange(arc, second, origin, out piece))
                Keep(piece, ref k, ref kept);
        }
        if (updateVisibleArcs)
            visibleArcs.RemoveRange(kept, visibleArcs.Count - kept);

        void Keep(VisibleArc piece, ref int k, ref int kept)
        {
            if (updateVisibleArcs)
            {
                if (kept <= k)
                {
                    visibleArcs[kept] = piece;
                }
                else
                {
                    // The second piece of an arc when every arc before it was kept whole: the next arc is not read
                    // yet, so the piece goes in before it.
                    visibleArcs.Insert(kept, piece);
                    k++;
                }
            }
            AddWedge(origin, range, piece.leftPoint, piece.rightPoint, kept, vertices, uvs, triangles);
            kept++;
        }
    }

    /// <summary>The part of the arc inside the cone range (from, to); false when less than the tolerance is left.</summary>
    private static bool ClipToRange(VisibleArc arc, Vec2 cone, Vec2 origin, out VisibleArc piece)
    {
        float from = arc.angleRange.x;
        float to = arc.angleRange.y;
        float a = MathF.Max(from, cone.x);
        float b = MathF.Min(to, cone.y);
        piece = arc;
        if (b - MathUtils.EPS < a)
            return false;
        Vec2 startPoint = MathF.Abs(a - from) <= MathUtils.EPS_F
            ? arc.rightPoint
            : MathUtils.RaySegmentIntersection_Simple(origin, a * MathUtils.DEG_TO_RAD, arc.leftPoint, arc.rightPoint);
        Vec2 endPoint = MathF.Abs(b - to) <= MathUtils.EPS_F
            ? arc.leftPoint
            : MathUtils.RaySegmentIntersection_Simple(origin, b * MathUtils.DEG_TO_RAD, arc.leftPoint, arc.rightPoint);
        piece = new VisibleArc { angleRange = new Vec2(a, b), leftPoint = endPoint, rightPoint = startPoint };
        return true;
    }

    private static void AddWedge(Vec2 origin, float range, Vec2 left, Vec2 right, int k,
        List<Vector3> vertices, List<Vector2> uvs, List<int> triangles)
    {
        Vec2 l = left - origin;
        Vec2 r = right - origin;
        vertices.Add(new Vector3(l.x, 0f, l.y));
        vertices.Add(new Vector3(r.x, 0f, r.y));
        uvs.Add(new Vector2(l.x / range, l.y / range));
        uvs.Add(new Vector2(r.x / range, r.y / range));
        triangles.Add(0);
        triangles.Add(2 * k + 1);
        triangles.Add(2 * k + 2);
    }

    /// <summary>
    /// Whether the point at <paramref name="angle"/> degrees and <paramref name="distance"/> from origin is in
    /// view: within viewRange and not beyond the first wall in that direction, inside one of the (sorted) arcs.
    /// </summary>
    public static bool IsInView(List<VisibleArc> visibleArcs, Vec2 origin, float viewRange, float angle, float distance)
    {
        if (visibleArcs.Count == 0 || distance > viewRange + MathUtils.EPS)
            return false;
        int lo = 0, hi = visibleArcs.Count - 1;
        while (lo <= hi)
        {
            int c = (lo + hi) / 2;
            VisibleArc arc = visibleArcs[c];
            if (angle < arc.angleRange.x - MathUtils.EPS)
            {
                hi = c - 1;
            }
            else if (angle <= arc.angleRange.y + MathUtils.EPS)
            {
                float clamped = Math.Clamp(angle, arc.angleRange.x, arc.angleRange.y);
                Vec2 w = MathUtils.RaySegmentIntersection_Simple(origin, clamped * MathUtils.DEG_TO_RAD, arc.leftPoint, arc.rightPoint);
                return distance <= Vec2.Distance(w, origin) + MathUtils.EPS;
            }
            else
            {
                lo = c + 1;
            }
        }
        return false;
    }
}
