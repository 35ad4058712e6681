using Sightline.EndToEnd.Tests.Desktop;
using Sightline.Game.App;
using Sightline.Game.Foundation.Records;

namespace Sightline.EndToEnd.Tests;

/// <summary>The shipped level list, and "game.bin" files that mark levels as done, for runs that start further in.</summary>
public static class SavedProgressFile
{
    public static string AssetsDir => Path.Combine(Path.GetDirectoryName(DesktopProcess.DllPath)!, "assets");

    public static List<string> ShippedLevelList()
    {
        var config = NrbfRecordReader.Read<GameConfig>(File.ReadAllBytes(Path.Combine(AssetsDir, "Config", "data.bin")));
        Assert.NotNull(config?.levelsData);
        return config!.levelsData!;
    }

    /// <summary>"game.bin": version 1, the count, then each completed level's MD5 as two little-endian halves, in order.</summary>
    public static byte[] Of(IEnumerable<string> levels)
    {
        var hashes = levels.Distinct()
            .Select(n => System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(n)))
            .Select(d => (Low: BitConverter.ToUInt64(d, 0), High: BitConverter.ToUInt64(d, 8)))
            .OrderBy(h => h.High).ThenBy(h => h.Low).ToList();
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write((ushort)1);
        writer.Write((ushort)hashes.Count);
        foreach (var (low, high) in hashes)
        {
            writer.Write(low);
            writer.Write(high);
        }
        writer.Flush();
        return stream.ToArray();
    }
}
