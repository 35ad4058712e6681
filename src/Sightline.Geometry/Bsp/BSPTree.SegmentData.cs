/*
 * Holds a wall's end points and direction vectors, built either from two points or from the fields
 * Serialize writes.
 */
using Sightline.Geometry.Serialization;

namespace Sightline.Geometry.Bsp;

public sealed partial class BSPTree
{
    /// <summary>One wall segment with its normal, direction and the vertex normals at both ends.</summary>
    public sealed class SegmentData
    {
        public Vec2 p0;
        public Vec2 p1;
        public Vec2 normal;
        public Vec2 dir;
        /// <summary>
        /// The two-point constructor leaves both vertex normals at their default; the reader
        /// constructor fills them.
        /// </summary>
        public Vec2 vNormal0;
        public Vec2 vNormal1;

        public SegmentData(Vec2 p0, Vec2 p1)
        {
            this.p0 = p0;
            this.p1 = p1;
            dir = (p1 - p0).Normalized;
            // A quarter turn of dir: (1, 0) gives (0, -1), so swapping p0 and p1 flips the normal.
            normal = new Vec2(dir.y, -dir.x);
        }

        public SegmentData(NavigationReader reader)
        {
            // Must match Serialize's field order; normal and dir are taken as stored, not
            // recomputed.
            p0 = reader.ReadVec2();
            p1 = reader.ReadVec2();
            normal = reader.ReadVec2();
            dir = reader.ReadVec2();
            vNormal0 = reader.ReadVec2();
            vNormal1 = reader.ReadVec2();
        }

        /// <summary>
        /// Bytes per segment: 6 vectors × 2 floats × 4 bytes.
        /// </summary>
        public const int SERIALIZED_SIZE = 48;

        public void Serialize(BinaryWriter writer)
        {
            WriteVec2(writer, p0);
            WriteVec2(writer, p1);
            WriteVec2(writer, normal);
            WriteVec2(writer, dir);
            WriteVec2(writer, vNormal0);
            WriteVec2(writer, vNormal1);
        }

        private static void WriteVec2(BinaryWriter writer, Vec2 v)
        {
            writer.Write(v.x);
            writer.Write(v.y);
        }
    }
}
