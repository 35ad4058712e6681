using Sightline.Geometry;

namespace Sightline.LevelBuilder.Source;

/// <summary>A parsed level source: the grid, its placements and the extra wall polygons.</summary>
public sealed class LevelSource
{
    /// <summary>The same source with its look found.</summary>
    public LevelSource WithLook(LevelLook look) => new()
    {
        File = File, Name = Name, Scene = Scene, Tutorial = Tutorial, LookName = LookName, LookAt = LookAt, Look = look,
        Radius = Radius, Width = Width, Height = Height, MapLine = MapLine, Blocked = Blocked, Props = Props,
        Player = Player, Entry = Entry, Exit = Exit, Enemies = Enemies, Pickups = Pickups, ExtraWalls = ExtraWalls,
    };

    public required string File { get; init; }
    public required string Name { get; init; }
    public required string Scene { get; init; }
    public string? Tutorial { get; init; }

    /// <summary>The look named by the source ("look: docks"), where it was named, and the look itself once found.</summary>
    public string? LookName { get; init; }
    public SourcePosition LookAt { get; init; } = new(1, 1);
    public LevelLook? Look { get; init; }
    public required float Radius { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }

    /// <summary>The source line of the map's first (top) line.</summary>
    public int MapLine { get; init; }

    /// <summary>Blocked cells by [col, row]; row 0 is the bottom line of the map.</summary>
    public required bool[,] Blocked { get; init; }

    /// <summary>The blocked cells that are props rather than walls, by [col, row].</summary>
    public bool[,]? Props { get; init; }

    public bool IsProp(int col, int row) => Props != null && Props[col, row];

    public required Placement Player { get; init; }
    public required Placement Entry { get; init; }
    public required Placement Exit { get; init; }
    public required IReadOnlyList<Placement> Enemies { get; init; }
    public required IReadOnlyList<Placement> Pickups { get; init; }
    public required IReadOnlyList<IReadOnlyList<Vec2>> ExtraWalls { get; init; }
}
