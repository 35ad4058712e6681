using Sightline.ContentGen.Audio;
using Sightline.ContentGen.Imaging;

namespace Sightline.ContentGen;

/// <summary>
/// Makes the game's generated content: textures, icons, sound effects and music, written under the assets
/// folder (found by walking up to Sightline.sln, or given as the first argument). The output is the same on
/// every run, so the committed files can be checked against a fresh run.
/// "--sheet FILE.png" writes all icons on one sheet instead.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--sheet")
        {
            ContactSheet.Build().SavePng(Path.GetFullPath(args[1]));
            return 0;
        }
        var assets = args.Length > 0 ? Path.GetFullPath(args[0]) : FindAssets();
        if (assets == null)
        {
            Console.Error.WriteLine("ContentGen: no assets folder given and no Sightline.sln above the current folder.");
            return 2;
        }
        TextureGenerator.WriteAll(Path.Combine(assets, "Textures"));
        LookTextures.WriteAll(Path.Combine(assets, "Textures"));
        IconGenerator.WriteAll(Path.Combine(assets, "Textures", "Icons"));
        SoundGenerator.WriteAll(Path.Combine(assets, "Sounds"));
        MusicGenerator.WriteAll(Path.Combine(assets, "Music"));
        Console.WriteLine($"ContentGen: wrote textures, {IconGenerator.All.Count} icons, {SoundGenerator.All.Count} sounds and {MusicGenerator.Count} music loops under {assets}");
        return 0;
    }

    private static string? FindAssets()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Sightline.sln")))
                return Path.Combine(dir.FullName, "assets");
        }
        return null;
    }
}
