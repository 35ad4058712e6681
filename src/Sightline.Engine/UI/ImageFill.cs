using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>The shapes of filled images, shared by drawing and hit tests.</summary>
public static class ImageFill
{
    /// <summary>Most points a radial-360 fill polygon can have: the centre, the start, four corners, the end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// The visible part of a horizontally or vertically filled rectangle; <paramref name="uv"/> is the same part
    /// in the [0, 1] square of the whole rectangle (to cut the sprite's texture coordinates with).
    /// </summary>
    public static Rect LinearPart(Rect rect, FillMethod method, int origin, float amount, out Rect uv)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            var w = rect.Width * amount;
            var fromRight = origin == 1;
            uv = new Rect(fromRight ? 1f - amount : 0f, 0f, amount, 1f);
            return new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
        }
        if (method == FillMethod.Vertical)
        {
            var h = rect.Height * amount;
            var fromTop = origin == 1;
            uv = new Rect(0f, fromTop ? 1f - amount : 0f, 1f, amount);
            return new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
        }
        uv = new Rect(0f, 0f, 1f, 1f);
        return rect;
    }

    /// <summary>
    /// The polygon of a radial-360 fill as a fan around the rectangle's centre: the centre first, then the edge
    /// points in sweep order. The sweep is even in the angle of the unit square stretched onto the rectangle, so a
    /// quarter always ends in a corner's diagonal. Returns the number of points written (0 for an empty fill).
    /// </summary>
    public static int RadialPolygon(Rect rect, float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints)
            throw new ArgumentException($"A radial fill needs room for {MaxRadialPoints} points.", nameof(points));
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
            return 0;
        var start = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var dir = clockwise ? -1f : 1f;
        var sweep = amount * 360f;
        var center = rect.Center;
        var half = rect.Size * 0.5f;
        var n = 0;
        points[n++] = center;
        points[n++] = center + OnSquare(start) * half;
        // Corners sit at 45 + 90k degrees; add each one the sweep passes strictly inside.
        for (var k = 0; k < 4; k++)
        {
            var cornerAngle = 45f + 90f * k;
            var offset = Normalize((cornerAngle - start) * dir);
            if (offset > 1e-4f && offset < sweep - 1e-4f)
                points[n++] = center + OnSquare(cornerAngle) * half;
        }
        SortBySweep(points.Slice(2, n - 2), center, half, start, dir);
        points[n++] = center + OnSquare(start + dir * sweep) * half;
        return n;
    }

    private static void SortBySweep(Span<Vector2> corners, Vector2 center, Vector2 half, float start, float dir)
    {
        // At most four corners: insertion sort by their offset along the sweep.
        for (var i = 1; i < corners.Length; i++)
        {
            var c = corners[i];
            var key = Offset(c, center, half, start, dir);
            var j = i - 1;
            while (j >= 0 && Offset(corners[j], center, half, start, dir) > key)
            {
                corners[j + 1] = corners[j];
                j--;
            }
            corners[j + 1] = c;
        }
    }

    private static float Offset(Vector2 p, Vector2 center, Vector2 half, float start, float dir)
    {
        var q = (p - center) / half;
        var angle = MathF.Atan2(q.Y, q.X) * (180f / MathF.PI);
        return Normalize((angle - start) * dir);
    }

    private static float Normalize(float degrees)
    {
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    // The point of the [-1, 1] square's edge in the direction of the angle.
    private static Vector2 OnSquare(float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        var m = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(c / m, s / m);
    }
}
