/*
 * Produces repeatable test rooms: the seed drives a single Random, so the order of its calls is
 * part of the result, and adding or moving a draw changes the later shapes. Each obstacle is first
 * drawn as a bounding box, tested by Free against the boxes already placed, and only then turned
 * into a polygon that stays within that box. The optional ring is placed before the others and
 * reserves its whole square.
 */
namespace Sightline.Geometry.Tests.Oracles;

/// <summary>
/// Random rooms: disjoint convex polygons, L-shaped blocks and boxes that cross the level's edge, all
/// counter-clockwise, plus (when asked) a closed ring whose inside can't be reached.
/// </summary>
public static class RoomGenerator
{
    public static List<List<Vec2>> Generate(int seed, int width, int height, int obstacles, bool withRing)
    {
        var rng = new Random(seed);
        var boxes = new List<(double x0, double y0, double x1, double y1)>();
        var result = new List<List<Vec2>>();

        // Two boxes are far enough apart when a gap of more than 0.3 separates them on at least
        // one axis.
        bool Free(double x0, double y0, double x1, double y1) =>
            boxes.All(b => x1 + 0.3 < b.x0 || b.x1 + 0.3 < x0 || y1 + 0.3 < b.y0 || b.y1 + 0.3 < y0);

        if (withRing)
        {
            // A square ring: outer loop counter-clockwise, the enclosed hole clockwise.
            float cx = width * 0.75f, cy = height * 0.7f;
            result.Add(Box(cx - 2.5f, cy - 2.5f, cx + 2.5f, cy + 2.5f));
            var hole = Box(cx - 1.5f, cy - 1.5f, cx + 1.5f, cy + 1.5f);
            // Reversed, the inner loop winds the other way, so the winding number inside is 1 - 1
            // = 0 and the hole counts as free space.
            hole.Reverse();
            result.Add(hole);
            // The outer square is reserved, so no obstacle lands in the hole.
            boxes.Add((cx - 2.5, cy - 2.5, cx + 2.5, cy + 2.5));
        }

        // The ring adds two loops to the result, hence the 2. After 400 attempts the room is
        // returned with fewer obstacles than asked for.
        for (int attempt = 0; attempt < 400 && result.Count < obstacles + (withRing ? 2 : 0); attempt++)
        {
            int kind = rng.Next(4);
            double w = 0.6 + rng.NextDouble() * 3, h = 0.6 + rng.NextDouble() * 3;
            double x0 = rng.NextDouble() * (width - w), y0 = rng.NextDouble() * (height - h);
            // The size is at least 0.6, so a box starting at -0.5 still reaches 0.1 or more into
            // the level. This kind has no case of its own below and becomes a plain box.
            if (kind == 3)
            {
                // Crossing the left or bottom edge of the level.
                if (rng.Next(2) == 0) x0 = -0.5; else y0 = -0.5;
            }
            double x1 = x0 + w, y1 = y0 + h;
            if (!Free(x0, y0, x1, y1))
                continue;
            boxes.Add((x0, y0, x1, y1));
            switch (kind)
            {
                case 0:
                    result.Add(Convex(rng, (x0 + x1) / 2, (y0 + y1) / 2, w / 2, h / 2));
                    break;
                case 1:
                    result.Add(LShape((float)x0, (float)y0, (float)x1, (float)y1));
                    break;
                default:
                    result.Add(Box((float)x0, (float)y0, (float)x1, (float)y1));
                    break;
            }
        }
        return result;
    }

    public static List<Vec2> Box(float x0, float y0, float x1, float y1) =>
        new() { new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1) };

    private static List<Vec2> LShape(float x0, float y0, float x1, float y1)
    {
        // The upper right quarter is left out, which makes (mx, my) an inward corner.
        float mx = (x0 + x1) / 2, my = (y0 + y1) / 2;
        return new() { new(x0, y0), new(x1, y0), new(x1, my), new(mx, my), new(mx, y1), new(x0, y1) };
    }

    private static List<Vec2> Convex(Random rng, double cx, double cy, double rx, double ry)
    {
        // Gives 3 to 7 corners.
        int n = 3 + rng.Next(5);
        var angles = Enumerable.Range(0, n).Select(_ => rng.NextDouble() * Math.PI * 2).OrderBy(a => a).ToList();
        var poly = angles.Select(a => new Vec2((float)(cx + rx * Math.Cos(a)), (float)(cy + ry * Math.Sin(a)))).ToList();
        // Points on an ellipse in angle order form a convex, counter-clockwise polygon; drop near-duplicates.
        var clean = new List<Vec2>();
        foreach (var p in poly)
        {
            if (clean.Count == 0 || Vec2.Distance(clean[^1], p) > 0.05f)
                clean.Add(p);
        }
        // The loop above compares neighbours in order only, so the closing pair, last and first,
        // is checked here.
        if (clean.Count > 1 && Vec2.Distance(clean[0], clean[^1]) < 0.05f)
            clean.RemoveAt(clean.Count - 1);
        // With fewer than three corners left there is no area, so the full bounding box takes the
        // polygon's place.
        return clean.Count >= 3 ? clean : Box((float)(cx - rx), (float)(cy - ry), (float)(cx + rx), (float)(cy + ry));
    }
}
