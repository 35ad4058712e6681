using System.Runtime.Serialization;
using Sightline.Game.App;
using Sightline.Game.Foundation.Records;

namespace Sightline.LevelBuilder.Build;

/// <summary>
/// Keeps the shipped default configuration ("Config/data.bin" under the assets folder) in step with the built
/// levels: its level list becomes every built level's name in name order, the game's play order until the
/// backend sends another. The configuration's other settings are kept as they are; a missing file starts from the
/// game's defaults with the id "default_v1".
/// </summary>
public static class ShippedConfig
{
    public const string DEFAULT_ID = "default_v1";

    public static string FilePath(string assetsFolder) => Path.Combine(assetsFolder, "Config", "data.bin");

    /// <summary>Rewrites the level list; returns the configuration as written.</summary>
    public static GameConfig Update(string assetsFolder, IEnumerable<string> levelNames)
    {
        string path = FilePath(assetsFolder);
        GameConfig config = File.Exists(path) ? Read(path) : new GameConfig { cfgId = DEFAULT_ID };
        config.levelsData = levelNames.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        LevelBuild.WriteAtomically(path, NrbfRecordWriter.ToBytes(config));
        return config;
    }

    private static GameConfig Read(string path)
    {
        try
        {
            return NrbfRecordReader.Read<GameConfig>(File.ReadAllBytes(path))
                ?? throw new IOException($"{path} holds no configuration; delete it to start from the defaults");
        }
        catch (SerializationException e)
        {
            // Losing the maker's settings silently would be worse than stopping here.
            throw new IOException($"{path} is damaged ({e.Message}); delete it to start from the defaults", e);
        }
    }
}
