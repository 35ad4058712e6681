/*
 * Turns a parsed level source and its wall polygons into the JSON text of a scene. Write makes one
 * forward pass: it opens the root object, and Obj, Parent and Component each open their own
 * braces, run a callback that fills them, and close them again. They share one Utf8JsonWriter, so
 * calls must run in document order and a callback may write only what fits the place that is open
 * at that moment. The Level component's references name children written further down, and both
 * sides take the name from the same constant.
 */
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
    /// <summary>
    /// LEVEL to WALL_BODY, except ELEVATOR_TEMPLATE, are component types: Component writes them as
    /// "type", so a changed value here changes the type the scene asks for.
    /// </summary>
    public const string LEVEL = "Level";
    public const string GROUND = "BoxCollider";
    public const string FLOOR = "LevelFloor";
    public const string ENEMY_LEVEL = "EnemyOverrideLevel";
    public const string ENEMY_BEHAVIOUR = "EnemyOverrideBehaviour";
    public const string ELEVATOR = "Elevator";
    /// <summary>
    /// The two elevators have names of their own for the Level component to refer to, so their name
    /// can't also say the template; Obj gets this path separately.
    /// </summary>
    public const string ELEVATOR_TEMPLATE = "Prefabs/Elevator";
    public const string WALL_MESH = "WallMesh";
    public const string WALL_BODY = "PolygonCollider";

    /// <summary>The player's character template: the player placement carries its name.</summary>
    public const string PLAYER_TEMPLATE = "Player";

    // Children of the level object; the Level component refers to them by these names.
    public const string FLOOR_OBJECT = "Floor";
    public const string ENEMIES = "Enemies";
    public const string PICKUPS = "Pickups";
    public const string OBJECTS = "Objects";
    public const string WALLS = "Walls";
    public const string ENTRY = "EntryElevator";
    public const string EXIT = "ExitElevator";

    /// <summary>
    /// One root object "Level" (the level's ground: its collider takes the touches) whose children are the floor,
    /// the placements (each named after the template it makes), the parent for created objects, the elevators
    /// and the walls.
    /// </summary>
    public static string Write(LevelSource source, IReadOnlyList<IReadOnlyList<Vec2>> walls)
    {
        // Null when the source has no look: the optional strings are then left out and props take
        // PROP_HEIGHT.
        LevelLook? look = source.Look;
        var propCells = PropCells(source);
        using var stream = new MemoryStream();
        // The writer buffers, so its block has to end before the stream is read below; reading
        // earlier could miss the tail of the document.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("objects");

            // The root is written by hand because it needs both components and children: Obj
            // writes only the first, Parent only the second.
            w.WriteStartObject();
            w.WriteString("name", "Level");
            w.WriteStartArray("components");
            Component(w, LEVEL, () =>
            {
                w.WriteString("levelName", source.Name);
                w.WriteNumber("width", source.Width);
                w.WriteNumber("height", source.Height);
                w.WriteNumber("radius", source.Radius);
                if (source.Tutorial != null)
                    w.WriteString("tutorialName", source.Tutorial);
                if (look?.Music != null)
                    w.WriteString("music", look.Music);
                // Each reference has to match the name of a child written below; a child renamed
                // without its constant would leave the reference pointing at nothing.
                Ref(w, "playerPlacement", PLAYER_TEMPLATE);
                Ref(w, "enemyPlacements", ENEMIES);
                Ref(w, "pickupPlacements", PICKUPS);
                Ref(w, "blockRoot", WALLS);
                Ref(w, "objectRoot", OBJECTS);
                Ref(w, "elevatorIn", ENTRY);
                Ref(w, "elevatorOut", EXIT);
            });
            // The ground under the whole grid: a trigger, so it takes touches but never pushes a character.
            Component(w, GROUND, () =>
            {
                w.WriteBoolean("isTrigger", true);
                // The grid's x runs along the scene's x and its y along z. A 12 by 8 level gets
                // centre (6, 0, 4) and size (12, 1, 8), so the box covers the grid from corner (0,
                // 0) to (12, 8).
                Vector(w, "center", source.Width * 0.5f, 0f, source.Height * 0.5f);
                Vector(w, "size", source.Width, 1f, source.Height);
            });
            w.WriteEndArray();
            w.WriteStartArray("children");

            Obj(w, FLOOR_OBJECT, null, null, () => Component(w, FLOOR, () =>
            {
                w.WriteNumber("width", source.Width);
                w.WriteNumber("height", source.Height);
                OptionalString(w, "floorTexture", look?.FloorTexture);
                OptionalString(w, "floorColor", look?.FloorColor);
                OptionalString(w, "wallTopColor", look?.WallTopColor);
                OptionalString(w, "outsideTexture", look?.OutsideTexture);
                OptionalString(w, "outsideColor", look?.OutsideColor);
                // Without props the field is left out, not written as an empty array.
                if (propCells.Count > 0)
                {
                    w.WriteStartArray("lowCells");
                    foreach (var (col, row) in propCells)
                        w.WriteNumberValue(col + row * source.Width);
                    w.WriteEndArray();
                }
            }));
            Obj(w, PLAYER_TEMPLATE, source.Player.Position, source.Player.Facing, () => { });

            Parent(w, ENEMIES, () =>
            {
                foreach (Placement e in source.Enemies)
                {
                    Obj(w, e.Kind, e.Position, e.Facing, () =>
                    {
                        // An override component is added only when the placement carries the
                        // option, so an enemy without options gets an empty components array. The
                        // level is written as a number, and text that is no integer makes
                        // int.Parse throw.
                        if (e.Options.TryGetValue("level", out string? level))
                            Component(w, ENEMY_LEVEL, () => w.WriteNumber("level", int.Parse(level, CultureInfo.InvariantCulture)));
                        if (e.Options.TryGetValue("behaviour", out string? behaviour))
                            Component(w, ENEMY_BEHAVIOUR, () => w.WriteString("behaviourName", behaviour));
                    });
                }
            });
            Parent(w, PICKUPS, () =>
            {
                foreach (Placement p in source.Pickups)
                    Obj(w, p.Kind, p.Position, p.Facing, () => { });
            });
            // Empty here, but it has to exist because objectRoot refers to it.
            Parent(w, OBJECTS, () => { });

            Obj(w, ENTRY, source.Entry.Position, source.Entry.Facing,
                () => Component(w, ELEVATOR, () => w.WriteBoolean("isExit", false)), ELEVATOR_TEMPLATE);
            Obj(w, EXIT, source.Exit.Position, source.Exit.Facing,
                () => Component(w, ELEVATOR, () => w.WriteBoolean("isExit", true)), ELEVATOR_TEMPLATE);

            // Looks: one child per wall polygon as it is (holes wound clockwise). Physics: one static polygon per
            // box over a run of blocked cells, and one per extra polygon as it was written.
            Parent(w, WALLS, () =>
            {
                // These polygons come from the caller and serve only the looks; the bodies below
                // are worked out from the source itself. LevelCompiler passes walls without the
                // props, which get their own meshes next.
                for (int i = 0; i < walls.Count; i++)
                {
                    IReadOnlyList<Vec2> poly = walls[i];
                    Obj(w, $"Wall_{i:D2}", null, null, () => Component(w, WALL_MESH, () =>
                    {
                        Points(w, "points", poly);
                        OptionalString(w, "texture", look?.WallTexture);
                        OptionalString(w, "color", look?.WallColor);
                    }));
                }
                // A prop is a box over its cell, lower than the walls, with a top of its own.
                for (int i = 0; i < propCells.Count; i++)
                {
                    var (col, row) = propCells[i];
                    // Corners run counter-clockwise, as the outer wall loops do: cell (3, 2) gives
                    // (3, 2), (4, 2), (4, 3), (3, 3).
                    var box = new[] { new Vec2(col, row), new Vec2(col + 1, row), new Vec2(col + 1, row + 1), new Vec2(col, row + 1) };
                    Obj(w, $"Prop_{i:D2}", null, null, () => Component(w, WALL_MESH, () =>
                    {
                        Points(w, "points", box);
                        // Unlike the texture and the colour, the height is written even when the
                        // look doesn't give one.
                        w.WriteNumber("height", look?.PropHeight ?? PROP_HEIGHT);
                        w.WriteBoolean("top", true);
                        OptionalString(w, "texture", look?.PropTexture);
                        OptionalString(w, "color", look?.PropColor);
                    }));
                }
                // One counter runs through both loops, so the extra walls' bodies carry on the
                // numbering after the runs and no name repeats. D2 pads to two digits but doesn't
                // cut: body 100 is Body_100.
                int body = 0;
                // BlockedRuns counts props by default, so a prop blocks like a wall although it is
                // drawn apart. A run (2, 5, 3) becomes one box from (2, 5) to (5, 6) instead of
                // three.
                foreach (var (col, row, length) in WallBuilder.BlockedRuns(source))
                {
                    var box = new[] { new Vec2(col, row), new Vec2(col + length, row), new Vec2(col + length, row + 1), new Vec2(col, row + 1) };
                    Obj(w, $"Body_{body++:D2}", null, null, () => Component(w, WALL_BODY, () => Points(w, "points", box)));
                }
                foreach (var wall in source.ExtraWalls)
                    Obj(w, $"Body_{body++:D2}", null, null, () => Component(w, WALL_BODY, () => Points(w, "points", wall)));
            });

            w.WriteEndArray();
            w.WriteEndObject();

            w.WriteEndArray();
            w.WriteEndObject();
        }
        // The indented writer may end lines as the platform does; turning them all into "\n" gives
        // the same text for the same level on each system.
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    /// <summary>How high a prop stands when its look doesn't say: a desk or a crate, under the walls' 1.</summary>
    public const float PROP_HEIGHT = 0.6f;

    /// <summary>
    /// Goes row by row from row 0, and both uses in Write take this one list, so lowCells and the
    /// Prop_ numbers follow the same order.
    /// </summary>
    private static List<(int col, int row)> PropCells(LevelSource source)
    {
        var cells = new List<(int, int)>();
        for (int row = 0; row < source.Height; row++)
        {
            for (int col = 0; col < source.Width; col++)
            {
                if (source.IsProp(col, row))
                    cells.Add((col, row));
            }
        }
        return cells;
    }

    /// <summary>
    /// Leaves the field out on null, so an unset look key doesn't appear in the scene at all.
    /// </summary>
    private static void OptionalString(Utf8JsonWriter w, string field, string? value)
    {
        if (value != null)
            w.WriteString(field, value);
    }

    /// <summary>
    /// Writes an object whose only member is "$ref"; the path is a bare child name in all the calls
    /// above.
    /// </summary>
    private static void Ref(Utf8JsonWriter w, string field, string path)
    {
        w.WriteStartObject(field);
        w.WriteString("$ref", path);
        w.WriteEndObject();
    }

    private static void Vector(Utf8JsonWriter w, string name, float x, float y, float z)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(x);
        w.WriteNumberValue(y);
        w.WriteNumberValue(z);
        w.WriteEndArray();
    }

    /// <summary>
    /// The children callback runs while the array is open, so it may only write whole objects, as
    /// Obj does.
    /// </summary>
    private static void Parent(Utf8JsonWriter w, string name, Action children)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteStartArray("children");
        children();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// A null position or facing leaves its property out, which is how the floor, walls, props and
    /// bodies are written: their points are already in level coordinates. A position (x, y) on the
    /// grid becomes [x, 0, y]. The components array is written even when the callback adds nothing.
    /// </summary>
    private static void Obj(Utf8JsonWriter w, string name, Vec2? position, float? facing, Action components, string? template = null)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        if (template != null)
            w.WriteString("template", template);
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
            // Before normalising, facing 0 (along +x) gives yaw 90, facing 90 (along +z) gives 0
            // and facing 30 gives 60.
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

    /// <summary>
    /// Points stay pairs [x, y] in grid coordinates, without the zero height that Obj puts into a
    /// position.
    /// </summary>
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
