using IniParser.Model;
using Sightline.Engine;
using Sightline.Game.Contexts;

namespace Sightline.Game.App;

/// <summary>Reads the INI data files into the data tree: globals at the target node, one map per section.</summary>
public sealed class GameDataLoader
{
    public GameDataLoader(GameIniReader reader)
    {
        Reader = reader;
    }

    public GameIniReader Reader { get; }

    /// <summary>The text of a resource of the build; a missing one stops start-up.</summary>
    public static string LoadText(string filePath)
        => Resources.LoadText(filePath) ?? throw new GameDataException(filePath, "the file is missing from the game's assets");

    /// <summary>Parses the resource <paramref name="filePath"/>.</summary>
    public IniData Parse(string filePath) => Reader.Parse(filePath, LoadText(filePath));

    /// <summary>
    /// Loads <paramref name="filePath"/> under <paramref name="contextPath"/> of the root ("" is the root itself).
    /// Every value lands as a string leaf; loading over existing keys updates them in place, so bound views refresh.
    /// </summary>
    public void LoadContext(string contextPath, string filePath, Func<string, string>? valueFilter)
        => LoadInto(contextPath, filePath, Parse(filePath), valueFilter);

    public static void LoadInto(string contextPath, string filePath, IniData data, Func<string, string>? valueFilter)
    {
        var target = Context.Root.Get(contextPath)
                     ?? throw new GameDataException(filePath, $"the data path \"{contextPath}\" runs into a value");
        foreach (var key in data.Global)
            Write(target, key, filePath, valueFilter);
        foreach (var section in data.Sections)
        {
            var node = target.Get(section.SectionName)
                       ?? throw new GameDataException(filePath, $"section \"{section.SectionName}\" names an existing value, not a group");
            foreach (var key in section.Keys)
                Write(node, key, filePath, valueFilter);
        }
    }

    private static void Write(Context node, KeyData key, string filePath, Func<string, string>? valueFilter)
    {
        var value = key.Value ?? "";
        if (valueFilter != null)
            value = valueFilter(value);
        try
        {
            node[key.KeyName] = value;
        }
        catch (ContextTypeMismatchException e)
        {
            throw new GameDataException(filePath, $"\"{key.KeyName}\" already holds a {e.LeafKind} value", e);
        }
    }
}
