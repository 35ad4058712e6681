/*
 * Pairs the path finder and visibility checker under test with a WallSet each, so their answers
 * can be compared with brute force on the same walls. Generated builds all four from one list of
 * polygons, while FromFile reads a level and rebuilds the wall loops from the points and segments
 * of the loaded objects. Both wait for the path finder's tables before returning. The static
 * helpers locate the shipped levels and draw random query points.
 */
using Sightline.Geometry.Navigation;
using Sightline.Geometry.Serialization;
using Sightline.Geometry.Visibility;

namespace Sightline.Geometry.Tests.Oracles;

/// <summary>A level's path finder and checker with brute-force twins, from generated walls or a shipped file.</summary>
public sealed class LevelFixture
{
    public required string Name { get; init; }
    public required PathFinder PathFinder { get; init; }
    public required VisibilityChecker Checker { get; init; }
    public required WallSet PathWalls { get; init; }
    public required WallSet SightWalls { get; init; }

    /// <summary>The collision grid of a shipped level (x + y × width), null for generated rooms.</summary>
    public bool[]? Blocked { get; init; }

    public static LevelFixture Generated(int seed, bool withRing)
    {
        const int width = 20, height = 14;
        const float radius = 0.4f;
        var polygons = RoomGenerator.Generate(seed, width, height, 10, withRing);
        var pf = new PathFinder(width, height, radius);
        var vc = new VisibilityChecker(width, height);
        foreach (var p in polygons)
        {
            pf.AddPolygon(p);
            vc.AddPolygon(p);
        }
        pf.SetupFinalize();
        pf.WaitForQuickAnswers();
        vc.SetupFinalize();
        // The polygons go in as they are, not grown by the radius; only the path rectangle is
        // inset, to 0.4..19.6 by 0.4..13.6, while sight keeps the full 20 by 14.
        return new LevelFixture
        {
            Name = $"room{seed}",
            PathFinder = pf,
            Checker = vc,
            PathWalls = new WallSet(polygons, radius, radius, width - radius, height - radius),
            SightWalls = new WallSet(polygons, 0, 0, width, height),
        };
    }

    public static LevelFixture FromFile(string path)
    {
        var data = LevelNavigationData.Read(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        data.PathFinder.WaitForQuickAnswers();
        PathFinder pf = data.PathFinder;
        VisibilityChecker vc = data.VisibilityChecker;
        float r = pf.Radius;
        // The last four segments of each list are left out of the loops. The outer rectangle comes
        // from the bounds passed to WallSet below, which stops rays with it but doesn't count it
        // as wall material.
        var pathLoops = WallSet.LoopsFrom(pf.GetPoints(), pf.GetSegments(), 4);
        var sightLoops = WallSet.LoopsFrom(vc.Points, vc.Segments, 4);
        var blocked = new bool[(int)pf.Width * (int)pf.Height];
        foreach (int cell in data.BlockedCells)
            blocked[cell] = true;
        return new LevelFixture
        {
            Blocked = blocked,
            Name = Path.GetFileNameWithoutExtension(path),
            PathFinder = pf,
            Checker = vc,
            PathWalls = new WallSet(pathLoops, r, r, pf.Width - r, pf.Height - r),
            SightWalls = new WallSet(sightLoops, 0, 0, vc.Width, vc.Height),
        };
    }

    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries' folder until a folder holds the solution file; past the
        // drive's root dir becomes null and the throw below applies.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Sightline.sln")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Sightline.sln not found above the test folder.");
    }

    public static IEnumerable<string> ShippedLevelFiles()
    {
        string folder = Path.Combine(RepoRoot(), "assets", "Levels");
        // Sorted because the file system promises no order. Without the folder the list is empty,
        // and Exactness.Levels yields just the generated rooms.
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "*.bytes").OrderBy(f => f) : Array.Empty<string>();
    }

    /// <summary>
    /// A random tap snapped as the game snaps taps (the body, a square of half-size radius, kept inside the
    /// tapped cell's free side toward every blocked neighbour): such points sit right on grown wall lines and
    /// corners. Null when the tap hit a blocked cell.
    /// </summary>
    public Vec2? RandomSnappedTap(Random rng)
    {
        int width = (int)PathFinder.Width, height = (int)PathFinder.Height;
        float r = PathFinder.Radius;
        // Cells outside the grid count as blocked, so the border pushes taps inward like a wall.
        // Blocked must be set, so this needs a fixture from FromFile.
        bool IsBlocked(int c, int row) => c < 0 || row < 0 || c >= width || row >= height || Blocked![c + row * width];
        float px = (float)rng.NextDouble() * width, pz = (float)rng.NextDouble() * height;
        int col = (int)MathF.Floor(px), rw = (int)MathF.Floor(pz);
        if (IsBlocked(col, rw))
            return null;
        float x = Math.Clamp(px, r, width - r), z = Math.Clamp(pz, r, height - r);
        for (int j = -1; j <= 1; j++)
        {
            for (int i = -1; i <= 1; i++)
            {
                if ((i == 0 && j == 0) || !IsBlocked(col + i, rw + j))
                    continue;
                // Each blocked neighbour narrows the position on its side. With r = 0.4, a tap at
                // x = 5.8 in column 5 and column 6 blocked gives min(5.8, 6 - 0.4) = 5.6. A
                // blocked diagonal cell limits both axes.
                if (j == 1) z = MathF.Min(z, rw + 1 - r);
                if (j == -1) z = MathF.Max(z, rw + r);
                if (i == 1) x = MathF.Min(x, col + 1 - r);
                if (i == -1) x = MathF.Max(x, col + r);
            }
        }
        return new Vec2(x, z);
    }

    /// <summary>A random point of free space, clear of every wall by a small margin.</summary>
    public static Vec2 RandomFree(Random rng, WallSet walls)
    {
        // Draws until a point passes, so the walls must leave some free space or this doesn't
        // return.
        while (true)
        {
            double x = walls.MinX + rng.NextDouble() * (walls.MaxX - walls.MinX);
            double y = walls.MinY + rng.NextDouble() * (walls.MaxY - walls.MinY);
            // Rounded to float before the checks, so they hold for the very point returned.
            var p = new Vec2((float)x, (float)y);
            if (walls.InRect(p.x, p.y, 1e-3) && !walls.InMaterial(p.x, p.y) && walls.DistanceToWalls(p.x, p.y) > 1e-3)
                return p;
        }
    }
}
