/*
 * Turns the text of a level source into a LevelSource, stopping at the first fault by throwing.
 * Parse first walks the lines, splitting each into a key and whitespace-separated tokens that
 * carry their columns, and collects values, map rows, placements and wall polygons. Only after the
 * last line does it check that the required keys were given, build the cell grids and test each
 * placement against them, so keys may come in any order. The helpers take 1-based line and column
 * numbers, which lets an error point at the exact word. There is no shared mutable state:
 * everything collected lives in locals of Parse.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Sightline.Geometry;

namespace Sightline.LevelBuilder.Source;

/// <summary>
/// Reads a level source (format in levels/README.md). Every fault is a <see cref="LevelSourceException"/> with the
/// file, line and column.
/// </summary>
public static partial class LevelSourceParser
{
    /// <summary>
    /// Used when the source has no "radius" line; it must itself satisfy the range that the
    /// "radius" key enforces.
    /// </summary>
    public const float DEFAULT_RADIUS = 0.4f;
    public const char BLOCKED = '#';
    public const char FREE = '.';

    /// <summary>A prop: a low piece of furniture or cargo that blocks walking and sight like a wall (cover), drawn by the look.</summary>
    public const char PROP = 'o';

    /// <summary>
    /// Names are ASCII letters, digits, '_' and '-' only, so dots, slashes and '=' are rejected.
    /// Used for single-word keys, enemy templates, pickup kinds and behaviours.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex SafeName();

    /// <summary>
    /// Options each placement key accepts. ParsePlacement indexes this by role, so a new placement
    /// key needs an entry here, even an empty one, or the lookup throws KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, string[]> AllowedOptions = new()
    {
        ["player"] = new[] { "facing" },
        ["entry"] = new[] { "facing" },
        ["exit"] = new[] { "facing" },
        ["enemy"] = new[] { "facing", "level", "behaviour" },
        ["pickup"] = Array.Empty<string>(),
    };

    /// <summary>
    /// A word with the 1-based column where it starts in the source line.
    /// </summary>
    private readonly record struct Token(string Text, int Column);

    /// <summary>
    /// The path doubles as the file label in the result. Failures to read the file surface as the
    /// usual I/O exceptions, not as LevelSourceException.
    /// </summary>
    public static LevelSource ParseFile(string path) => Parse(path, File.ReadAllText(path));

    /// <summary>
    /// The file argument is only a label; nothing is read from disk here. The result has the look's
    /// name and position but a null Look, which WithLook fills in later.
    /// </summary>
    public static LevelSource Parse(string file, string text)
    {
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        string? name = null, scene = null, tutorial = null, look = null;
        SourcePosition lookAt = new(1, 1);
        float? radius = null;
        List<string>? map = null;
        int mapLine = 0;
        var singles = new Dictionary<string, Placement>();
        var enemies = new List<Placement>();
        var pickups = new List<Placement>();
        var walls = new List<(List<Vec2> points, SourcePosition at)>();
        // Holds the keys that may appear once. The player, entry and exit are checked through
        // singles instead, and enemies, pickups and walls may repeat.
        var seen = new HashSet<string>();

        // Returns the exception rather than throwing it, so that callers write "throw" and the
        // compiler sees that control ends there.
        LevelSourceException Error(int line, int column, string reason) => new(file, line, column, reason);

        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            // Cutting a comment removes only the end of the line, so columns computed from raw
            // still match the source.
            string raw = StripComment(lines[i]);
            if (raw.Trim().Length == 0)
                continue;
            int colon = raw.IndexOf(':');
            int keyStart = raw.Length - raw.TrimStart().Length;
            if (colon < 0)
                throw Error(lineNo, keyStart + 1, $"expected \"key: value\", found \"{raw.Trim()}\"");
            string key = raw[..colon].Trim();
            string rest = raw[(colon + 1)..];
            // The 1-based column of the first character after the colon: in "name: dock" the colon
            // has index 4, so rest starts at column 6.
            int restColumn = colon + 2;
            var tokens = Tokenize(rest, restColumn);

            // The "or" patterns bind tighter than "&&", so a key is added to seen only when it is
            // one of those listed, and a repeat makes Add return false.
            if (key is "name" or "scene" or "tutorial" or "look" or "radius" or "map" && !seen.Add(key))
                throw Error(lineNo, keyStart + 1, $"\"{key}\" is given twice");

            switch (key)
            {
                case "name":
                case "scene":
                case "tutorial":
                case "look":
                {
                    if (tokens.Count != 1)
                        throw Error(lineNo, restColumn, $"\"{key}\" takes one word");
                    if (!SafeName().IsMatch(tokens[0].Text))
                        throw Error(lineNo, tokens[0].Column, $"\"{tokens[0].Text}\" is not a valid {key}: use letters, digits, '_' and '-'");
                    if (key == "name") name = tokens[0].Text;
                    else if (key == "scene") scene = tokens[0].Text;
                    else if (key == "look") (look, lookAt) = (tokens[0].Text, new SourcePosition(lineNo, tokens[0].Column));
                    else tutorial = tokens[0].Text;
                    break;
                }
                case "radius":
                {
                    if (tokens.Count != 1)
                        throw Error(lineNo, restColumn, "\"radius\" takes one number");
                    float r = Number(tokens[0], lineNo);
                    // Both ends are excluded: at 0.5 the walker would be exactly as wide as a
                    // one-cell corridor.
                    if (!(r > 0f && r < 0.5f))
                        throw Error(lineNo, tokens[0].Column, $"the walking radius {r} must lie between 0 and 0.5, so that a one-cell corridor stays walkable");
                    radius = r;
                    break;
                }
                case "map":
                {
                    if (tokens.Count != 0)
                        throw Error(lineNo, tokens[0].Column, "the map starts on the line after \"map:\"");
                    map = new List<string>();
                    mapLine = lineNo + 1;
                    int j = i + 1;
                    // Map rows are read raw, without comment stripping, so "//" inside the map is
                    // an unknown symbol. Only trailing whitespace is dropped; an indented row
                    // fails on its first space.
                    for (; j < lines.Length && lines[j].Trim() != "end"; j++)
                    {
                        string row = lines[j].TrimEnd();
                        for (int c = 0; c < row.Length; c++)
                        {
                            if (row[c] != BLOCKED && row[c] != FREE && row[c] != PROP)
                                throw Error(j + 1, c + 1, $"unknown map symbol '{row[c]}': use '{BLOCKED}' for a wall, '{PROP}' for a prop and '{FREE}' for floor");
                        }
                        if (row.Length == 0)
                            throw Error(j + 1, 1, "empty map line");
                        // Points at the first cell where the two widths differ: with a first row
                        // of 5 cells, a row of 7 is reported at column 6 and a row of 3 at column
                        // 4.
                        if (map.Count > 0 && row.Length != map[0].Length)
                            throw Error(j + 1, Math.Min(row.Length, map[0].Length) + 1, $"map line is {row.Length} cells wide, the first is {map[0].Length}");
                        map.Add(row);
                    }
                    if (j >= lines.Length)
                        throw Error(lineNo, 1, "the map has no closing \"end\" line");
                    if (map.Count == 0)
                        throw Error(lineNo, 1, "the map is empty");
                    // Leaves i on the "end" line, which the loop's own increment then steps over;
                    // otherwise the map rows would be parsed as keys.
                    i = j;
                    break;
                }
                case "player":
                case "entry":
                case "exit":
                {
                    if (singles.ContainsKey(key))
                        throw Error(lineNo, keyStart + 1, $"only one {key} is allowed");
                    singles[key] = ParsePlacement(key, key, tokens, 0, lineNo, restColumn, file);
                    break;
                }
                case "enemy":
                case "pickup":
                {
                    if (tokens.Count < 1)
                        throw Error(lineNo, restColumn, $"\"{key}\" needs a {(key == "enemy" ? "template" : "kind")} name and a position");
                    if (!SafeName().IsMatch(tokens[0].Text))
                        throw Error(lineNo, tokens[0].Column, $"\"{tokens[0].Text}\" is not a valid name");
                    // The position starts at token 1, because token 0 is the template or kind
                    // name.
                    var p = ParsePlacement(key, tokens[0].Text, tokens, 1, lineNo, restColumn, file);
                    (key == "enemy" ? enemies : pickups).Add(p);
                    break;
                }
                case "wall":
                    walls.Add((ParseWall(rest, restColumn, lineNo, file), new SourcePosition(lineNo, keyStart + 1)));
                    break;
                // Keys are matched with exact case, so "Name" ends up here too.
                default:
                    throw Error(lineNo, keyStart + 1, $"unknown key \"{key}\"");
            }
        }

        // A missing key has no line of its own, so it is reported at the last line of the source.
        int endLine = lines.Length;
        if (name == null) throw Error(endLine, 1, "the level has no \"name\"");
        if (scene == null) throw Error(endLine, 1, "the level has no \"scene\"");
        if (map == null) throw Error(endLine, 1, "the level has no \"map\"");
        foreach (string role in new[] { "player", "entry", "exit" })
        {
            if (!singles.ContainsKey(role))
                throw Error(endLine, 1, $"the level has no {role}");
        }

        int width = map[0].Length, height = map.Count;
        var blocked = new bool[width, height];
        var props = new bool[width, height];
        for (int r = 0; r < height; r++)
        {
            // The first map line is the top of the level: the highest row.
            for (int c = 0; c < width; c++)
            {
                blocked[c, height - 1 - r] = map[r][c] != FREE;
                props[c, height - 1 - r] = map[r][c] == PROP;
            }
        }

        var extraWalls = walls.Select(w => (IReadOnlyList<Vec2>)w.points).ToList();
        foreach (var p in singles.Values.Concat(enemies).Concat(pickups))
        {
            string what = p.Kind == "player" || p.Kind == "entry" || p.Kind == "exit" ? $"the {p.Kind}" : $"\"{p.Kind}\"";
            if (p.Kind is "entry" or "exit")
                what = $"the {p.Kind} elevator";
            // Must come before the cast to a cell: truncation would turn -0.5 into 0 and hide the
            // fault. The upper edge is excluded, so in a grid 10 wide x may be 9.9 but not 10.
            if (p.Position.x < 0 || p.Position.y < 0 || p.Position.x >= width || p.Position.y >= height)
                throw Error(p.At.Line, p.At.Column, $"{what} at {Fmt(p.Position)} lies outside the {width} x {height} grid");
            // Cells are one unit wide with their lower corner on whole numbers, so (2.7, 0.5) lies
            // in column 2, row 0.
            int col = (int)p.Position.x, row = (int)p.Position.y;
            if (blocked[col, row])
                throw Error(p.At.Line, p.At.Column, $"{what} at {Fmt(p.Position)} stands on a blocked cell (column {col}, row {row})");
            if (extraWalls.Any(w => Inside(w, p.Position)))
                throw Error(p.At.Line, p.At.Column, $"{what} at {Fmt(p.Position)} stands inside an extra wall");
        }

        return new LevelSource
        {
            File = file,
            Name = name,
            Scene = scene,
            Tutorial = tutorial,
            LookName = look,
            LookAt = lookAt,
            Radius = radius ?? DEFAULT_RADIUS,
            Width = width,
            Height = height,
            MapLine = mapLine,
            Blocked = blocked,
            Props = props,
            Player = singles["player"],
            Entry = singles["entry"],
            Exit = singles["exit"],
            Enemies = enemies,
            Pickups = pickups,
            ExtraWalls = extraWalls,
        };
    }

    /// <summary>
    /// The invariant culture keeps '.' as the decimal mark, as in the source, whatever the
    /// machine's settings.
    /// </summary>
    private static string Fmt(Vec2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.x}, {p.y})");

    private static string StripComment(string line)
    {
        int at = line.IndexOf("//", StringComparison.Ordinal);
        return at < 0 ? line : line[..at];
    }

    /// <summary>
    /// Splits on runs of whitespace. The firstColumn argument is the source column of text[0], so
    /// each token's column is that plus its start index; blank text gives an empty list.
    /// </summary>
    private static List<Token> Tokenize(string text, int firstColumn)
    {
        var tokens = new List<Token>();
        int i = 0;
        while (i < text.Length)
        {
            if (char.IsWhiteSpace(text[i]))
            {
                i++;
                continue;
            }
            int start = i;
            while (i < text.Length && !char.IsWhiteSpace(text[i]))
                i++;
            tokens.Add(new Token(text[start..i], firstColumn + start));
        }
        return tokens;
    }

    private static float Number(Token t, int line, string? file = null)
    {
        // The finite check is needed because TryParse accepts "NaN" and infinities, which would
        // upset the range and grid comparisons later.
        if (!float.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new LevelSourceException(file ?? "", line, t.Column, $"\"{t.Text}\" is not a number");
        return v;
    }

    /// <summary>
    /// The role selects the allowed options and appears in messages, while kind is what the
    /// placement stores. The index first is where x is expected, followed by y and then any
    /// options.
    /// </summary>
    private static Placement ParsePlacement(string role, string kind, List<Token> tokens, int first, int line, int column, string file)
    {
        if (tokens.Count < first + 2)
            throw new LevelSourceException(file, line, column, $"\"{role}\" needs a position: x y");
        Token tx = tokens[first], ty = tokens[first + 1];
        var pos = new Vec2(NumberIn(file, tx, line), NumberIn(file, ty, line));
        float facing = 0f;
        // Sorted by ordinal name, so enumeration order does not depend on the order written in the
        // source.
        var options = new SortedDictionary<string, string>(StringComparer.Ordinal);
        for (int k = first + 2; k < tokens.Count; k++)
        {
            Token t = tokens[k];
            int eq = t.Text.IndexOf('=');
            // Covers a missing '=' (-1), an empty name (0) and an empty value ('=' last). Only the
            // first '=' splits, so later ones belong to the value.
            if (eq <= 0 || eq == t.Text.Length - 1)
                throw new LevelSourceException(file, line, t.Column, $"expected option=value, found \"{t.Text}\"");
            string key = t.Text[..eq], value = t.Text[(eq + 1)..];
            if (!AllowedOptions[role].Contains(key))
                throw new LevelSourceException(file, line, t.Column, $"\"{role}\" has no option \"{key}\"");
            if (options.ContainsKey(key))
                throw new LevelSourceException(file, line, t.Column, $"option \"{key}\" is given twice");
            // Gives the value its own column: for "level=3" at column 10, '=' has index 5 and the
            // value starts at column 16.
            var valueToken = new Token(value, t.Column + eq + 1);
            switch (key)
            {
                case "facing":
                    facing = MathUtils.NormalizeAngle(NumberIn(file, valueToken, line));
                    break;
                case "level":
                    // NumberStyles.None admits digits only, so signs, spaces and decimals fail, as
                    // does a number too large for an int. The parsed number serves the check
                    // alone; the text is what gets stored.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
                        throw new LevelSourceException(file, line, valueToken.Column, $"the enemy level \"{value}\" must be a whole number of 1 or more");
                    break;
                case "behaviour":
                    if (!SafeName().IsMatch(value))
                        throw new LevelSourceException(file, line, valueToken.Column, $"\"{value}\" is not a valid behaviour name");
                    break;
            }
            options[key] = value;
        }
        // Facing sat among the options only so that a repeat was caught; it is handed on as its
        // own field instead.
        options.Remove("facing");
        return new Placement(kind, pos, facing, options, new SourcePosition(line, tx.Column));
    }

    private static float NumberIn(string file, Token t, int line) => Number(t, line, file);

    /// <summary>
    /// Reads "x y, x y, x y" into corner points in source order, with the last joined back to the
    /// first. Either winding direction is accepted.
    /// </summary>
    private static List<Vec2> ParseWall(string text, int column, int line, string file)
    {
        var points = new List<Vec2>();
        int offset = 0;
        foreach (string part in text.Split(','))
        {
            var tokens = Tokenize(part, column + offset);
            // Moves past this part and its comma, ready for the next one; the error below
            // subtracts the same amount to get back to the start of an empty part, such as one
            // left by a trailing comma.
            offset += part.Length + 1;
            if (tokens.Count != 2)
                throw new LevelSourceException(file, line, tokens.Count > 0 ? tokens[0].Column : column + offset - part.Length - 1,
                    "a wall point is two numbers \"x y\"; points are separated by commas");
            points.Add(new Vec2(NumberIn(file, tokens[0], line), NumberIn(file, tokens[1], line)));
        }
        if (points.Count < 3)
            throw new LevelSourceException(file, line, column, $"a wall needs at least three points, not {points.Count}");
        double area = 0;
        for (int i = 0; i < points.Count; i++)
        {
            Vec2 a = points[i], b = points[(i + 1) % points.Count];
            // Shoelace sum, giving twice the signed area: (0,0), (4,0), (0,3) adds 0 + 12 + 0 = 12
            // for an area of 6. Points on one line cancel to about 0. Doubles limit rounding error
            // in the products.
            area += (double)a.x * b.y - (double)b.x * a.y;
        }
        if (Math.Abs(area) < 1e-6)
            throw new LevelSourceException(file, line, column, "the wall encloses no area");
        return points;
    }

    /// <summary>Even-odd point-in-polygon test.</summary>
    public static bool Inside(IReadOnlyList<Vec2> poly, Vec2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            Vec2 a = poly[i], b = poly[j];
            // Counts edges crossed by a ray going right from p. The first test takes an edge only
            // if its ends lie on different sides of p.y, which skips horizontal edges and so
            // avoids dividing by zero. For the square (0,0) to (2,2) and p (1,1), only the edge at
            // x = 2 counts: one crossing, so inside.
            if ((a.y > p.y) != (b.y > p.y) && p.x < (b.x - a.x) * (p.y - a.y) / (b.y - a.y) + a.x)
                inside = !inside;
        }
        return inside;
    }
}
