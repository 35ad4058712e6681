using Sightline.Geometry;
using Sightline.Geometry.Navigation;
using Sightline.Geometry.Serialization;
using Sightline.Geometry.Visibility;
using Sightline.LevelBuilder.Source;

namespace Sightline.LevelBuilder.Build;

/// <summary>A built level: its data file and its scene, and the figures the builder's report shows.</summary>
public sealed record CompiledLevel(string Name, string Scene, byte[] Data, string SceneJson, int Width, int Height, int EnemyCount, int PickupCount);

/// <summary>From a parsed source to the level data file and the level scene.</summary>
public static class LevelCompiler
{
    public static CompiledLevel Compile(LevelSource source)
    {
        var union = WallBuilder.Union(source);
        List<List<Vec2>> walls = WallBuilder.ToPolygons(union);
        List<List<Vec2>> grown = WallBuilder.ToPolygons(WallBuilder.Grow(union, source.Radius));

        var pathFinder = new PathFinder(source.Width, source.Height, source.Radius);
        foreach (var poly in grown)
            pathFinder.AddPolygon(poly);
        pathFinder.SetupFinalize();
        int[] blocked = BlockedCells(source);
        LevelChecks.Check(source, pathFinder, blocked);

        var checker = new VisibilityChecker(source.Width, source.Height);
        foreach (var poly in walls)
            checker.AddPolygon(poly);
        checker.SetupFinalize();

        var data = new LevelNavigationData(source.Scene, blocked, pathFinder, checker);
        // Props stop sight and walking with the walls but are drawn by themselves, so the walls' looks leave them out.
        var drawn = source.Props == null ? walls : WallBuilder.ToPolygons(WallBuilder.Union(source, withProps: false));
        return new CompiledLevel(source.Name, source.Scene, data.ToBytes(), SceneWriter.Write(source, drawn),
            source.Width, source.Height, source.Enemies.Count, source.Pickups.Count);
    }

    /// <summary>Indices x + y × width of the blocked cells: the map's walls and cells whose centre an extra wall covers.</summary>
    public static int[] BlockedCells(LevelSource source)
    {
        var cells = new List<int>();
        for (int y = 0; y < source.Height; y++)
        {
            for (int x = 0; x < source.Width; x++)
            {
                var centre = new Vec2(x + 0.5f, y + 0.5f);
                if (source.Blocked[x, y] || source.ExtraWalls.Any(w => LevelSourceParser.Inside(w, centre)))
                    cells.Add(x + y * source.Width);
            }
        }
        return cells.ToArray();
    }
}
