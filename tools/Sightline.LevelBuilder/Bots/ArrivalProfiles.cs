using Sightline.Game.App;
using Sightline.Game.Host;

namespace Sightline.LevelBuilder.Bots;

/// <summary>
/// Data folders, one per level, holding what a player had on coming to it: saved progress, and the preference
/// store with the hero's experience and the coins. They live in a temporary folder until disposed.
/// </summary>
public sealed class ArrivalProfiles : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sightline-arrival-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, string> _folders = new(StringComparer.Ordinal);

    public ArrivalProfiles() => Directory.CreateDirectory(_root);

    /// <summary>The profile for <paramref name="level"/>, or null when there is none.</summary>
    public string? Folder(string level)
    {
        lock (_folders)
            return _folders.GetValueOrDefault(level);
    }

    /// <summary>Makes the (empty) profile folder for <paramref name="level"/>.</summary>
    public string Add(string level)
    {
        string folder = Path.Combine(_root, level);
        Directory.CreateDirectory(folder);
        lock (_folders)
            _folders[level] = folder;
        return folder;
    }

    /// <summary>Copies a profile's saved progress and preference store (with its write-ahead log) into <paramref name="data"/>.</summary>
    public static void CopyInto(string profile, string data)
    {
        foreach (string file in Directory.GetFiles(profile))
        {
            string name = Path.GetFileName(file);
            if (name == GameApplication.SAVED_FILE_NAME || name.StartsWith(PreferenceStore.FILE_NAME, StringComparison.Ordinal))
                File.Copy(file, Path.Combine(data, name));
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }
}
