using Clipper2Lib;
using Sightline.Geometry;
using Sightline.LevelBuilder.Source;

namespace Sightline.LevelBuilder.Build;

/// <summary>
/// Turns blocked cells and extra polygons into wall polygons: one union (no two polygons overlap), outer loops
/// counter-clockwise, holes clockwise (so the wall always lies on the left of its edges), at least three vertices.
/// The path finder's walls are the same union grown by the walking radius.
/// </summary>
public static class WallBuilder
{
    // Decimal digits Clipper keeps; 1e-4 is far below anything a level shows.
    private const int PRECISION = 4;

    /// <summary>The walls that stop walking and sight: wall cells, props and extra walls; without props, the walls as they are drawn.</summary>
    public static PathsD Union(LevelSource source, bool withProps = true)
    {
        var subject = new PathsD();
        // Whole runs of blocked cells per row keep the union's input small.
        foreach (var (col, row, length) in BlockedRuns(source, withProps))
            subject.Add(Clipper.MakePath(new double[] { col, row, col + length, row, col + length, row + 1, col, row + 1 }));
        foreach (var wall in source.ExtraWalls)
        {
            var path = new PathD(wall.Count);
            foreach (Vec2 p in wall)
                path.Add(new PointD(p.x, p.y));
            subject.Add(path);
        }
        return Merge(subject);
    }

    public static PathsD Grow(PathsD walls, double radius) =>
        Merge(Clipper.InflatePaths(walls, radius, JoinType.Miter, EndType.Polygon, 2.0, PRECISION));

    // A union that drops vertices in the middle of straight edges: cells merged along a row or column would
    // otherwise leave one vertex per cell, and every one of them is a segment more for the wall trees.
    private static PathsD Merge(PathsD subject)
    {
        var clipper = new ClipperD(PRECISION) { PreserveCollinear = false };
        clipper.AddSubject(subject);
        var solution = new PathsD();
        clipper.Execute(ClipType.Union, FillRule.NonZero, solution);
        return solution;
    }

    /// <summary>Runs of blocked cells along each row, bottom row first: (first column, row, length).</summary>
    public static IEnumerable<(int col, int row, int length)> BlockedRuns(LevelSource source, bool withProps = true)
    {
        bool Counts(int c, int r) => source.Blocked[c, r] && (withProps || !source.IsProp(c, r));
        for (int row = 0; row < source.Height; row++)
        {
            int col = 0;
            while (col < source.Width)
            {
                if (!Counts(col, row))
                {
                    col++;
                    continue;
                }
                int start = col;
                while (col < source.Width && Counts(col, row))
                    col++;
                yield return (start, row, col - start);
            }
        }
    }

    /// <summary>The polygons as the geometry takes them, dropping loops that rounding left without area.</summary>
    public static List<List<Vec2>> ToPolygons(PathsD paths)
    {
        var result = new List<List<Vec2>>();
        foreach (PathD path in paths)
        {
            var poly = new List<Vec2>(path.Count);
            foreach (PointD p in path)
            {
                var v = new Vec2((float)p.x, (float)p.y);
                if (poly.Count == 0 || poly[^1] != v)
                    poly.Add(v);
            }
            if (poly.Count > 1 && poly[0] == poly[^1])
                poly.RemoveAt(poly.Count - 1);
            if (poly.Count >= 3 && Math.Abs(Clipper.Area(path)) > 1e-8)
                result.Add(poly);
        }
        return result;
    }
}
