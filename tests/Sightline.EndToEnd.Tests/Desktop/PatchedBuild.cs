namespace Sightline.EndToEnd.Tests.Desktop;

/// <summary>
/// A copy of the built desktop program in a temporary folder with some of its asset files replaced, to see how
/// the game meets a broken install. The program's files are copied; the asset folders it does not change are
/// linked, so a copy costs little.
/// </summary>
public sealed class PatchedBuild : IDisposable
{
    public PatchedBuild(IReadOnlyDictionary<string, string> assets)
    {
        var built = Path.GetDirectoryName(DesktopProcess.DllPath)!;
        Folder = Path.Combine(Path.GetTempPath(), "sightline-patched-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        foreach (var file in Directory.EnumerateFiles(built))
            File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)));
        Directory.CreateSymbolicLink(Path.Combine(Folder, "runtimes"), Path.Combine(built, "runtimes"));
        var patchedFolders = assets.Keys.Select(k => k.Split('/')[0]).ToHashSet();
        var assetsCopy = Path.Combine(Folder, "assets");
        Directory.CreateDirectory(assetsCopy);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(built, "assets")))
            File.Copy(file, Path.Combine(assetsCopy, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(Path.Combine(built, "assets")))
        {
            var name = Path.GetFileName(dir);
            if (!patchedFolders.Contains(name))
                Directory.CreateSymbolicLink(Path.Combine(assetsCopy, name), dir);
            else
            {
                Directory.CreateDirectory(Path.Combine(assetsCopy, name));
                foreach (var file in Directory.EnumerateFiles(dir))
                    File.Copy(file, Path.Combine(assetsCopy, name, Path.GetFileName(file)));
            }
        }
        foreach (var (path, text) in assets)
            File.WriteAllText(Path.Combine(assetsCopy, path), text);
    }

    public string Folder { get; }

    public string Dll => Path.Combine(Folder, "Sightline.Desktop.dll");

    public void Dispose() => Directory.Delete(Folder, recursive: true); // removes the links, not what they point at
}
