namespace Sightline.Engine;

/// <summary>
/// The shipped scenes, as asset files ("Scenes/Boot.json"). The text asset "Scenes/BuildList" names them, one
/// scene path per line, the start scene first; without it every scene file under Scenes/ counts, the start
/// scene ("Boot") first and the others in name order.
/// </summary>
public static class BuildList
{
    public const string ListAsset = "Scenes/BuildList";
    public const string StartSceneName = "Boot";

    private static (string Root, List<string> Scenes)? _cache;

    public static IReadOnlyList<string> Scenes
    {
        get
        {
            var root = Resources.Root;
            if (_cache is { } c && c.Root == root)
                return c.Scenes;
            var scenes = Read();
            _cache = (root, scenes);
            return scenes;
        }
    }

    /// <summary>The scene path the game opens first.</summary>
    public static string StartScene => Scenes.Count > 0 ? ToScenePath(Scenes[0]) : StartSceneName;

    internal static void Forget() => _cache = null;

    /// <summary>"Scenes/Levels/level_01.json" → "Levels/level_01".</summary>
    public static string ToScenePath(string file)
    {
        var p = file.Replace('\\', '/');
        if (p.StartsWith(SceneContent.Folder, StringComparison.Ordinal))
            p = p[SceneContent.Folder.Length..];
        var dot = p.LastIndexOf('.');
        return dot > p.LastIndexOf('/') ? p[..dot] : p;
    }

    private static List<string> Read()
    {
        var list = new List<string>();
        var text = Resources.LoadText(ListAsset);
        if (text != null)
        {
            foreach (var raw in text.Split('\n'))
            {
                var line = raw.Trim();
                if (line.Length == 0 || line.StartsWith('#'))
                    continue;
                var file = Resources.FindFile(SceneContent.Folder + line);
                if (file == null)
                    Debug.LogWarning($"{ListAsset}: there is no scene \"{line}\".");
                else
                    list.Add(Relative(file));
            }
            return list;
        }
        var dir = Path.Combine(Resources.Root, "Scenes");
        if (!Directory.Exists(dir))
            return list;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            list.Add(Relative(file));
        list.Sort(StringComparer.Ordinal);
        var start = list.FindIndex(f => ToScenePath(f) == StartSceneName);
        if (start > 0)
        {
            var s = list[start];
            list.RemoveAt(start);
            list.Insert(0, s);
        }
        return list;
    }

    private static string Relative(string file) => Path.GetRelativePath(Resources.Root, file).Replace('\\', '/');
}
