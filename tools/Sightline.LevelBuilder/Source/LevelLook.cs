/*
 * Reads look files into objects that SceneWriter later turns into scene fields. ReadAll finds the
 * files and hands each to Parse, which strips comments, splits a line at its first colon, checks
 * the value by the kind its key needs and sets the matching property. Parsing stops at the first
 * bad line with a LevelSourceException that carries the file, line and column, both counted from
 * 1.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Sightline.LevelBuilder.Source;

/// <summary>
/// How a set of levels looks and sounds: the textures and colours of the floor, the walls, their tops and the
/// props, what lies around the floor (water under the docks), and the calm music. Read from "looks/NAME.look"
/// beside the level sources; a key left out keeps the game's own default.
/// </summary>
public sealed partial class LevelLook
{
    public const string FOLDER = "looks";
    public const string EXTENSION = ".look";

    public required string Name { get; init; }
    /// <summary>
    /// Null means the file didn't give the key. The setters are private, so a look doesn't change
    /// once Parse has returned it.
    /// </summary>
    public string? FloorTexture { get; private set; }
    public string? FloorColor { get; private set; }
    public string? WallTexture { get; private set; }
    public string? WallColor { get; private set; }
    public string? WallTopColor { get; private set; }
    public string? PropTexture { get; private set; }
    public string? PropColor { get; private set; }
    public float? PropHeight { get; private set; }
    public string? OutsideTexture { get; private set; }
    public string? OutsideColor { get; private set; }
    public string? Music { get; private set; }

    /// <summary>
    /// Names joined by single slashes, with no dot, so no file extension: Textures/floor_docks
    /// passes, Textures/floor.png and /Textures don't.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]+(/[A-Za-z0-9_-]+)*$")]
    private static partial Regex ResourcePath();

    /// <summary>
    /// Exactly six digits; the short form #RGB is refused.
    /// </summary>
    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex HtmlColor();

    [GeneratedRegex("^BGM_[A-Z0-9_]+$")]
    private static partial Regex MusicId();

    /// <summary>Every look of a level folder by name; none when the folder has no looks.</summary>
    public static Dictionary<string, LevelLook> ReadAll(string levelsFolder)
    {
        var looks = new Dictionary<string, LevelLook>(StringComparer.Ordinal);
        string folder = Path.Combine(levelsFolder, FOLDER);
        if (!Directory.Exists(folder))
            return looks;
        // Sorted so that, with several bad files, the one reported doesn't depend on the order the
        // file system lists them in.
        foreach (string file in Directory.GetFiles(folder, "*" + EXTENSION).OrderBy(f => f, StringComparer.Ordinal))
        {
            var look = Parse(file, File.ReadAllText(file));
            looks[look.Name] = look;
        }
        return looks;
    }

    /// <summary>"key: value" lines, "//" comments; the look's name is the file's name.</summary>
    public static LevelLook Parse(string file, string text)
    {
        var look = new LevelLook { Name = Path.GetFileNameWithoutExtension(file) };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // The cut is made at the first "//" wherever it stands, so a value can't contain one.
            // Only the tail goes, which keeps the columns below true to the file.
            int comment = line.IndexOf("//", StringComparison.Ordinal);
            if (comment >= 0)
                line = line[..comment];
            if (line.Trim().Length == 0)
                continue;
            int colon = line.IndexOf(':');
            // The indent plus one: a key after two spaces is at column 3.
            int keyColumn = line.Length - line.TrimStart().Length + 1;
            if (colon < 0)
                throw new LevelSourceException(file, i + 1, keyColumn, $"expected \"key: value\", found \"{line.Trim()}\"");
            string key = line[..colon].Trim();
            string value = line[(colon + 1)..].Trim();
            // The colon's index plus two is the column right after it; the blanks before the value
            // are added. In "music: BGM_DOCKS" the colon has index 5, so 5 + 2 + 1 = 8, the column
            // of the B.
            int valueColumn = colon + 2 + (line[(colon + 1)..].Length - line[(colon + 1)..].TrimStart().Length);
            LevelSourceException Bad(string why) => new(file, i + 1, valueColumn, why);
            // Checked before the value is looked at, so a repeated key fails even when both lines
            // agree.
            if (!seen.Add(key))
                throw new LevelSourceException(file, i + 1, keyColumn, $"\"{key}\" is given twice");
            // Texture and Colour run only from the cases that call them, so a value is checked
            // against its own key's rule alone. An empty value fails both patterns.
            string Texture() => ResourcePath().IsMatch(value) ? value : throw Bad($"\"{value}\" is not a resource path such as Textures/floor_docks");
            // Upper case gives a colour one spelling: #1a2b3c is kept as #1A2B3C.
            string Colour() => HtmlColor().IsMatch(value) ? value.ToUpperInvariant() : throw Bad($"\"{value}\" is not a colour: write #RRGGBB");
            switch (key)
            {
                case "floor_texture": look.FloorTexture = Texture(); break;
                case "floor_color": look.FloorColor = Colour(); break;
                case "wall_texture": look.WallTexture = Texture(); break;
                case "wall_color": look.WallColor = Colour(); break;
                case "wall_top_color": look.WallTopColor = Colour(); break;
                case "prop_texture": look.PropTexture = Texture(); break;
                case "prop_color": look.PropColor = Colour(); break;
                case "outside_texture": look.OutsideTexture = Texture(); break;
                case "outside_color": look.OutsideColor = Colour(); break;
                case "prop_height":
                    // The range is written as a negated "inside" test so that NaN, for which both
                    // comparisons are false, is refused too. 1 is accepted, 0 isn't.
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float h) || !(h > 0f && h <= 1f))
                        throw Bad($"the prop height \"{value}\" must be a number above 0 and at most 1 (the walls' height)");
                    look.PropHeight = h;
                    break;
                case "music":
                    look.Music = MusicId().IsMatch(value) ? value : throw Bad($"\"{value}\" is not a music id such as BGM_DOCKS");
                    break;
                default:
                    // A misspelt key, or one in the wrong case, stops the build instead of quietly
                    // leaving the default in place.
                    throw new LevelSourceException(file, i + 1, keyColumn, $"unknown key \"{key}\"");
            }
        }
        return look;
    }
}
