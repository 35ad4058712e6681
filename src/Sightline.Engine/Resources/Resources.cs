namespace Sightline.Engine;

/// <summary>
/// Loads what the game ships under assets/ by path without extension ("Data/weapons", "Levels/level_01").
/// </summary>
public static partial class Resources
{
    private static readonly char[] PatternChars = { '*', '?', '\0' };
    private static string? _root;

    /// <summary>The assets folder; by default the "assets" folder next to the running program.</summary>
    public static string Root
    {
        get => _root ??= Path.Combine(AppContext.BaseDirectory, "assets");
        set => _root = value;
    }

    /// <summary>The file behind a resource path: the exact name, else the file with that name and an extension (the first by name).</summary>
    public static string? FindFile(string path)
    {
        // Paths can come from outside data (level names from the remote configuration): never leave the
        // assets folder, and never let a name act as a file pattern.
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.IndexOfAny(PatternChars) >= 0)
            return null;
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, path.Replace('\\', '/')));
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        if (File.Exists(full))
            return full;
        var dir = Path.GetDirectoryName(full);
        var name = Path.GetFileName(full);
        if (dir == null || !Directory.Exists(dir))
            return null;
        // The directory's order is the file system's; take the smallest name so every machine picks the same file.
        string? best = null;
        foreach (var file in Directory.EnumerateFiles(dir, name + ".*"))
        {
            if (Path.GetFileNameWithoutExtension(file) == name && (best == null || string.CompareOrdinal(file, best) < 0))
                best = file;
        }
        return best;
    }

    /// <summary>The text of a resource, or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        var file = FindFile(path);
        return file == null ? null : File.ReadAllText(file);
    }

    /// <summary>The bytes of a resource, or null when there is none.</summary>
    public static byte[]? LoadBytes(string path)
    {
        var file = FindFile(path);
        return file == null ? null : File.ReadAllBytes(file);
    }
}
