using Sightline.Geometry;

namespace Sightline.LevelBuilder.Source;

/// <summary>A parsed level source: the grid, its placements and the extra wall polygons.</summary>
public sealed class LevelSource
{
    public required string File { get; init; }
    public required string Name { get; init; }
    public required string Scene { get; init; }
    public string? Tutorial { get; init; }
    public required float Radius { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }

    /// <summary>The source line of the map's first (top) line.</summary>
    public int MapLine { get; init; }

    /// <summary>Blocked cells by [col, row]; row 0 is the bottom line of the map.</summary>
    public required bool[,] Blocked { get; init; }

    public required Placement Player { get; init; }
    public required Placement Entry { get; init; }
    public required Placement Exit { get; init; }
    public required IReadOnlyList<Placement> Enemies { get; init; }
    public required IReadOnlyList<Placement> Pickups { get; init; }
    public required IReadOnlyList<IReadOnlyList<Vec2>> ExtraWalls { get; init; }
}
