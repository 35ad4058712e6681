using Sightline.LevelBuilder.Source;

namespace Sightline.LevelBuilder.Build;

/// <summary>Rebuilds every level source of a folder into the assets folder.</summary>
public static class LevelBuild
{
    public const string SOURCE_EXTENSION = ".level";

    /// <summary>Builds all sources (sorted by file name) in memory; nothing is written if one of them is broken.</summary>
    public static List<CompiledLevel> CompileAll(string levelsFolder)
    {
        var compiled = new List<CompiledLevel>();
        var names = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var scenes = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var looks = LevelLook.ReadAll(levelsFolder);
        foreach (string file in Directory.GetFiles(levelsFolder, "*" + SOURCE_EXTENSION).OrderBy(f => f, StringComparer.Ordinal))
        {
            LevelSource source = WithLook(LevelSourceParser.Parse(file, File.ReadAllText(file)), looks);
            if (names.TryGetValue(source.Name, out string? other))
                throw new LevelSourceException(source.File, 1, 1, $"the level name \"{source.Name}\" is also used by {other}");
            if (scenes.TryGetValue(source.Scene, out string? otherScene))
                throw new LevelSourceException(source.File, 1, 1, $"the scene name \"{source.Scene}\" is also used by {otherScene}");
            names[source.Name] = source.File;
            scenes[source.Scene] = source.File;
            compiled.Add(LevelCompiler.Compile(source));
        }
        return compiled;
    }

    /// <summary>The source with the look it names; a look that is not in the folder is a fault at its name.</summary>
    public static LevelSource WithLook(LevelSource source, IReadOnlyDictionary<string, LevelLook> looks)
    {
        if (source.LookName == null)
            return source;
        if (!looks.TryGetValue(source.LookName, out LevelLook? look))
            throw new LevelSourceException(source.File, source.LookAt.Line, source.LookAt.Column,
                $"there is no look \"{source.LookName}\" ({LevelLook.FOLDER}/{source.LookName}{LevelLook.EXTENSION}); looks: {(looks.Count == 0 ? "none" : string.Join(", ", looks.Keys))}");
        return source.WithLook(look);
    }

    public static string DataPath(string assetsFolder, CompiledLevel level) =>
        Path.Combine(assetsFolder, "Levels", level.Name + ".bytes");

    public static string ScenePath(string assetsFolder, CompiledLevel level) =>
        Path.Combine(assetsFolder, "Scenes", level.Scene + ".json");

    public static void WriteAll(IEnumerable<CompiledLevel> levels, string assetsFolder)
    {
        // Files are replaced one at a time, so a failure partway leaves the levels before it
        // already updated.
        foreach (CompiledLevel level in levels)
        {
            WriteAtomically(DataPath(assetsFolder, level), level.Data);
            WriteAtomically(ScenePath(assetsFolder, level), System.Text.Encoding.UTF8.GetBytes(level.SceneJson));
        }
    }

    /// <summary>Writes through a temporary file, so a failed write leaves the earlier file whole.</summary>
    internal static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The temporary file sits beside its target, so the move stays within one folder and needs
        // no copy between volumes.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
