namespace Sightline.Engine;

/// <summary>
/// Loads what the game ships under assets/ by path without extension ("Data/weapons", "Levels/level_01").
/// </summary>
public static partial class Resources
{
    private static string? _root;

    /// <summary>The assets folder; by default the "assets" folder next to the running program.</summary>
    public static string Root
    {
        get => _root ??= Path.Combine(AppContext.BaseDirectory, "assets");
        set => _root = value;
    }

    /// <summary>The file behind a resource path: the exact name, else the first file with that name and any extension.</summary>
    public static string? FindFile(string path)
    {
        var full = Path.Combine(Root, path.Replace('\\', '/'));
        if (File.Exists(full))
            return full;
        var dir = Path.GetDirectoryName(full);
        var name = Path.GetFileName(full);
        if (dir == null || !Directory.Exists(dir))
            return null;
        foreach (var file in Directory.EnumerateFiles(dir, name + ".*"))
        {
            if (Path.GetFileNameWithoutExtension(file) == name)
                return file;
        }
        return null;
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
