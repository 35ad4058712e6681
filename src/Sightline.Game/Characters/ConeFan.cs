using System.Numerics;
using Sightline.Geometry;

namespace Sightline.Game.Characters;

/// <summary>
/// Turns a view fan whose wedges reach the walls into the fan that is drawn: each wedge is swept in small
/// steps and every step stops at the wall or at the cone's range, whichever is nearer, so the cone shows how
/// far the character sees instead of running on to the far side of an open room.
/// </summary>
public static class ConeFan
{
    /// <summary>Largest angle, in degrees, between two rays of a drawn wedge.</summary>
    public const float STEP_ANGLE = 6f;

    /// <summary>
    /// Reads the wedges (centre, left, right offsets from the owner) of <paramref name="fan"/> and fills the drawn
    /// fan into the other buffers; uvs are the offsets divided by range, so they reach length 1 at the range.
    /// </summary>
    public static void LimitToRange(List<Vector3> fan, float range, List<Vector3> vertices, List<Vector2> uvs, List<int> triangles)
    {
        vertices.Clear();
        uvs.Clear();
        triangles.Clear();
        vertices.Add(Vector3.Zero);
        uvs.Add(Vector2.Zero);
        if (range <= 0f)
            return;
        for (int k = 1; k + 1 < fan.Count; k += 2)
        {
            var left = new Vec2(fan[k].X, fan[k].Z);
            var right = new Vec2(fan[k + 1].X, fan[k + 1].Z);
            float from = MathF.Atan2(right.y, right.x);
            float span = MathF.Atan2(left.y, left.x) - from;
            if (span < 0f)
                span += 2f * MathF.PI;
            if (span <= 1e-6f || span > MathF.PI + 1e-4f)
                continue;
            int steps = Math.Max(1, (int)MathF.Ceiling(span * MathUtils.RAD_TO_DEG / STEP_ANGLE));
            int first = vertices.Count;
            for (int j = 0; j <= steps; j++)
            {
                float a = from + span * j / steps;
                Vec2 p = j == 0 ? right : j == steps ? left : MathUtils.RaySegmentIntersection_Simple(Vec2.Zero, a, left, right);
                float d = p.Magnitude;
                if (!(d <= range))
                    p = new Vec2(MathF.Cos(a) * range, MathF.Sin(a) * range);
                vertices.Add(new Vector3(p.x, 0f, p.y));
                uvs.Add(new Vector2(p.x / range, p.y / range));
            }
            // Counter-clockwise from the right end, wound like the wedges of the wall fan (centre, left, right).
            for (int j = 0; j < steps; j++)
            {
                triangles.Add(0);
                triangles.Add(first + j + 1);
                triangles.Add(first + j);
            }
        }
    }
}
