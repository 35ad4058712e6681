namespace Sightline.EndToEnd.Tests.Desktop;

/// <summary>
/// A copy of the built program's assets folder in a temporary folder with some files replaced, for a run with
/// "--assets", to see how the game meets a broken install. The folders without a replaced file are linked, so a
/// copy costs little.
/// </summary>
public sealed class PatchedAssets : IDisposable
{
    public PatchedAssets(IReadOnlyDictionary<string, string> files)
    {
        var built = Path.Combine(Path.GetDirectoryName(DesktopProcess.DllPath)!, "assets");
        Folder = Path.Combine(Path.GetTempPath(), "sightline-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        foreach (var file in Directory.EnumerateFiles(built))
            File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)));
        var patched = files.Keys.Select(k => k.Split('/')[0]).ToHashSet();
        foreach (var dir in Directory.EnumerateDirectories(built))
        {
            var name = Path.GetFileName(dir);
            if (!patched.Contains(name))
            {
                Directory.CreateSymbolicLink(Path.Combine(Folder, name), dir);
                continue;
            }
            Directory.CreateDirectory(Path.Combine(Folder, name));
            foreach (var file in Directory.EnumerateFiles(dir))
                File.Copy(file, Path.Combine(Folder, name, Path.GetFileName(file)));
        }
        foreach (var (path, text) in files)
            File.WriteAllText(Path.Combine(Folder, path), text);
    }

    public string Folder { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true); // removes the links, not what they point at
}
