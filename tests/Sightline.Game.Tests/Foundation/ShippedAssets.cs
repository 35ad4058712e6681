namespace Sightline.Game.Tests.Foundation;

/// <summary>Finds the game's assets folder above the test binaries.</summary>
public static class ShippedAssets
{
    /// <summary>The nearest "assets" folder above the test binaries that holds <paramref name="marker"/> (a file or a folder, relative to it).</summary>
    public static string Find(string marker)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            var path = Path.Combine(candidate, marker);
            if (File.Exists(path) || Directory.Exists(path))
                return candidate;
        }
        throw new InvalidOperationException("The game's assets folder was not found above " + AppContext.BaseDirectory);
    }
}
