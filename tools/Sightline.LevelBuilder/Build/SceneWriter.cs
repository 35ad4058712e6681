using System.Globalization;
using System.Text;
using System.Text.Json;
using Sightline.Geometry;
using Sightline.LevelBuilder.Source;

namespace Sightline.LevelBuilder.Build;

/// <summary>
/// Writes the level scene in the engine's template format. All object and component names the game has to know
/// live here (and in levels/README.md).
/// </summary>
public static class SceneWriter
{
    public const string LEVEL = "Level";
    public const string PLAYER_SPAWN = "PlayerSpawn";
    public const string ENEMY_SPAWN = "EnemySpawn";
    public const string PICKUP_SPAWN = "PickupSpawn";
    public const string ELEVATOR = "Elevator";
    public const string WALL_MESH = "WallMesh";
    public const string WALL_BODY = "WallBody";

    public static string Write(LevelSource source, IReadOnlyList<IReadOnlyList<Vec2>> walls)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("objects");

            Obj(w, "Level", null, null, () => Component(w, LEVEL, () =>
            {
                w.WriteString("levelName", source.Name);
                w.WriteNumber("width", source.Width);
                w.WriteNumber("height", source.Height);
                w.WriteNumber("radius", source.Radius);
                if (source.Tutorial != null)
                    w.WriteString("tutorial", source.Tutorial);
            }));

            Obj(w, "Player", source.Player.Position, source.Player.Facing, () => Component(w, PLAYER_SPAWN, null));
            Obj(w, "EntryElevator", source.Entry.Position, source.Entry.Facing,
                () => Component(w, ELEVATOR, () => w.WriteBoolean("isExit", false)));
            Obj(w, "ExitElevator", source.Exit.Position, source.Exit.Facing,
                () => Component(w, ELEVATOR, () => w.WriteBoolean("isExit", true)));

            for (int i = 0; i < source.Enemies.Count; i++)
            {
                Placement e = source.Enemies[i];
                Obj(w, $"Enemy_{i:D2}", e.Position, e.Facing, () => Component(w, ENEMY_SPAWN, () =>
                {
                    w.WriteString("template", e.Kind);
                    if (e.Options.TryGetValue("level", out string? level))
                        w.WriteNumber("level", int.Parse(level, CultureInfo.InvariantCulture));
                    if (e.Options.TryGetValue("behaviour", out string? behaviour))
                        w.WriteString("behaviour", behaviour);
                }));
            }
            for (int i = 0; i < source.Pickups.Count; i++)
            {
                Placement p = source.Pickups[i];
                Obj(w, $"Pickup_{i:D2}", p.Position, p.Facing, () => Component(w, PICKUP_SPAWN, () => w.WriteString("kind", p.Kind)));
            }

            // Looks: one child per wall polygon as it is (holes wound clockwise). Physics: one child per box over
            // a run of blocked cells, and one per extra polygon as it was written.
            w.WriteStartObject();
            w.WriteString("name", "Walls");
            w.WriteStartArray("components");
            w.WriteEndArray();
            w.WriteStartArray("children");
            for (int i = 0; i < walls.Count; i++)
            {
                IReadOnlyList<Vec2> poly = walls[i];
                Obj(w, $"Wall_{i:D2}", null, null, () => Component(w, WALL_MESH, () => Points(w, "points", poly)));
            }
            int body = 0;
            foreach (var (col, row, length) in WallBuilder.BlockedRuns(source))
            {
                var box = new[] { new Vec2(col, row), new Vec2(col + length, row), new Vec2(col + length, row + 1), new Vec2(col, row + 1) };
                Obj(w, $"Body_{body++:D2}", null, null, () => Component(w, WALL_BODY, () => Points(w, "points", box)));
            }
            foreach (var wall in source.ExtraWalls)
                Obj(w, $"Body_{body++:D2}", null, null, () => Component(w, WALL_BODY, () => Points(w, "points", wall)));
            w.WriteEndArray();
            w.WriteEndObject();

            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    private static void Obj(Utf8JsonWriter w, string name, Vec2? position, float? facing, Action components)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        if (position is Vec2 p)
        {
            w.WriteStartArray("position");
            w.WriteNumberValue(p.x);
            w.WriteNumberValue(0);
            w.WriteNumberValue(p.y);
            w.WriteEndArray();
        }
        if (facing is float f)
        {
            // A model faces +z at yaw 0; the game's facing angle is measured from +x towards +z.
            w.WriteStartArray("rotation");
            w.WriteNumberValue(0);
            w.WriteNumberValue(MathUtils.NormalizeAngle(90f - f));
            w.WriteNumberValue(0);
            w.WriteEndArray();
        }
        w.WriteStartArray("components");
        components();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Component(Utf8JsonWriter w, string type, Action? fields)
    {
        w.WriteStartObject();
        w.WriteString("type", type);
        if (fields != null)
        {
            w.WriteStartObject("fields");
            fields();
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void Points(Utf8JsonWriter w, string name, IEnumerable<Vec2> points)
    {
        w.WriteStartArray(name);
        foreach (Vec2 p in points)
        {
            w.WriteStartArray();
            w.WriteNumberValue(p.x);
            w.WriteNumberValue(p.y);
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }
}
