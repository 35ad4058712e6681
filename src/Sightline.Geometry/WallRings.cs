using Sightline.Geometry.Serialization;

namespace Sightline.Geometry;

/// <summary>
/// The wall lists the path finder and the visibility checker both keep: vertices, closed rings of segments
/// between them and each segment's outward normal. Builds a ring and writes and reads the three lists.
/// </summary>
internal static class WallRings
{
    /// <summary>Adds the segments and normals of a closed polygon whose vertices start at index <paramref name="first"/>.</summary>
    public static void AppendRing(IReadOnlyList<Vec2> polygon, int first, List<IndexPair> segments, List<Vec2> segmentNormals)
    {
        int n = polygon.Count;
        for (int k = 0; k < n; k++)
        {
            Vec2 d = (polygon[(k + 1) % n] - polygon[k]).Normalized;
            segmentNormals.Add(new Vec2(d.y, -d.x));
        }
        for (int k = 0; k < n - 1; k++)
            segments.Add(new IndexPair(first + k, first + k + 1));
        segments.Add(new IndexPair(first + n - 1, first));
    }

    /// <summary>Writes the first <paramref name="pointCount"/> vertices, then the segments, then the normals.</summary>
    public static void Write(BinaryWriter writer, List<Vec2> points, int pointCount, List<IndexPair> segments, List<Vec2> segmentNormals)
    {
        writer.Write(pointCount);
        for (int i = 0; i < pointCount; i++)
        {
            writer.Write(points[i].x);
            writer.Write(points[i].y);
        }
        writer.Write(segments.Count);
        foreach (IndexPair s in segments)
        {
            writer.Write(s.x);
            writer.Write(s.y);
        }
        writer.Write(segmentNormals.Count);
        foreach (Vec2 v in segmentNormals)
        {
            writer.Write(v.x);
            writer.Write(v.y);
        }
    }

    /// <summary>
    /// Reads what <see cref="Write"/> wrote into the empty lists, checking every count and index; faults name
    /// the <paramref name="owner"/> ("path finder", "visibility checker"). Returns the vertex count.
    /// </summary>
    public static int Read(NavigationReader reader, string owner, List<Vec2> points, List<IndexPair> segments, List<Vec2> segmentNormals)
    {
        // PERF: the fault labels are made once, not once a record.
        string vertex = $"a {owner} vertex";
        string start = $"a {owner} segment's start vertex";
        string end = $"a {owner} segment's end vertex";
        string normal = $"a {owner} normal";
        int n = reader.ReadCount(8, $"the {owner}'s vertex count");
        for (int i = 0; i < n; i++)
            points.Add(reader.ReadVec2(vertex));
        int segmentCount = reader.ReadCount(8, $"the {owner}'s segment count");
        for (int i = 0; i < segmentCount; i++)
        {
            int from = reader.ReadIndex(n, start);
            int to = reader.ReadIndex(n, end);
            segments.Add(new IndexPair(from, to));
        }
        int normalCount = reader.ReadCount(8, $"the {owner}'s normal count");
        if (normalCount != segmentCount)
            throw reader.Fail($"the {owner} has {normalCount} normals for {segmentCount} segments");
        for (int i = 0; i < normalCount; i++)
            segmentNormals.Add(reader.ReadVec2(normal));
        return n;
    }
}
