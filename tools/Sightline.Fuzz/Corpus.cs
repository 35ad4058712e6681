using System.Security.Cryptography;

namespace Sightline.Fuzz;

/// <summary>
/// The saved failing inputs, one folder per reader ("Corpus/save.bin/3f2a9c1e.bin"). Every one of them is
/// replayed by the tests as a regression case once its fault is mended.
/// </summary>
public sealed class Corpus(string folder)
{
    public string Folder { get; } = folder;

    public string Save(string reader, byte[] input)
    {
        var dir = Path.Combine(Folder, reader);
        Directory.CreateDirectory(dir);
        var name = Convert.ToHexStringLower(SHA256.HashData(input))[..12] + ".bin";
        var path = Path.Combine(dir, name);
        if (!File.Exists(path))
            File.WriteAllBytes(path, input);
        return path;
    }

    public IReadOnlyList<(string Path, byte[] Bytes)> Load(string reader)
    {
        var dir = Path.Combine(Folder, reader);
        return Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.bin").Order(StringComparer.Ordinal).Select(p => (p, File.ReadAllBytes(p))).ToList()
            : [];
    }
}
