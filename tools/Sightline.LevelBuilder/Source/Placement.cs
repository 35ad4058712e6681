using Sightline.Geometry;

namespace Sightline.LevelBuilder.Source;

/// <summary>
/// Something placed in the level: a kind (enemy template, pickup kind, or the role for the player and elevators),
/// its ground position and facing in degrees, and optional overrides (enemies: "level", "behaviour").
/// </summary>
public sealed record Placement(string Kind, Vec2 Position, float Facing, IReadOnlyDictionary<string, string> Options, SourcePosition At);
