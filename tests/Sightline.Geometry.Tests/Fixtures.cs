/*
 * Hands tests ready-to-query objects built from a few polygons: each builder adds every wall first
 * and finalizes after, and the remaining helpers make per-query data, level bytes and path lengths
 * from the results.
 */
using Sightline.Geometry.Navigation;
using Sightline.Geometry.Serialization;
using Sightline.Geometry.Visibility;

namespace Sightline.Geometry.Tests;

/// <summary>Small hand-made levels whose answers can be worked out on paper.</summary>
public static class Fixtures
{
    /// <summary>
    /// Corners run counter-clockwise with y up, so the inside lies left of each edge and the floor
    /// right, the side WallSet.CastRay relies on.
    /// </summary>
    public static List<Vec2> Box(float x0, float y0, float x1, float y1) =>
        new() { new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1) };

    public static PathFinder PathFinder(int width, int height, float radius, params List<Vec2>[] walls)
    {
        var pf = new PathFinder(width, height, radius);
        foreach (var w in walls)
            pf.AddPolygon(w);
        pf.SetupFinalize();
        // Until the tables are ready, queries are answered by graph search alone; waiting keeps
        // results independent of timing.
        pf.WaitForQuickAnswers();
        return pf;
    }

    public static VisibilityChecker Checker(int width, int height, params List<Vec2>[] walls)
    {
        var vc = new VisibilityChecker(width, height);
        foreach (var w in walls)
            vc.AddPolygon(w);
        vc.SetupFinalize();
        return vc;
    }

    public static PathFinderData DataFor(PathFinder pf) => new(pf.GetPoints(), pf.GetSourceIndex(), pf.GetTargetIndex());

    public static byte[] LevelBytes(PathFinder pf, VisibilityChecker vc, params int[] blocked) =>
        new LevelNavigationData("Level_Test", blocked, pf, vc).ToBytes();

    public static double PathLength(Vec2 start, List<Vec2> path)
    {
        double length = 0;
        Vec2 at = start;
        // Paths are stored goal first, so the walk runs backwards: from (0, 0), the path [(3, 4),
        // (3, 0)] measures 3 + 4 = 7.
        for (int i = path.Count - 1; i >= 0; i--)
        {
            length += Vec2.Distance(at, path[i]);
            at = path[i];
        }
        return length;
    }
}
