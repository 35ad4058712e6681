using Sightline.Engine;
using Vantry;

namespace Sightline.Game.App;

/// <summary>
/// Level names arrive with the remote configuration and become asset paths ("Levels/" + name), so only plain
/// names are let through: letters, digits, "_" and "-".
/// </summary>
public static class LevelNames
{
    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return false;
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-'))
                return false;
        }
        return true;
    }

    /// <summary>Whether the game has the level: a plain name whose data file ("Levels/" + name) is in its assets.</summary>
    public static bool IsShipped(string? name) => IsValid(name) && Resources.FindFile(Sightline.Game.Game.LEVEL_PATH + name) != null;

    /// <summary>
    /// Leaves out of a configuration's level list every name the game refuses or does not have, each logged;
    /// answers whether a level is left to play (a configuration without one is not to be used).
    /// </summary>
    public static bool KeepPlayable(GameConfig config, string source)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (config.levelsData == null)
            return false;
        var kept = new List<string>(config.levelsData.Count);
        foreach (var name in config.levelsData)
        {
            if (IsShipped(name))
                kept.Add(name);
            else
                Logger.Error($"{source} lists the level \"{name}\", which the game does not have; it is left out");
        }
        config.levelsData = kept;
        return kept.Count > 0;
    }

    /// <summary>The valid names of list in order; each other one is logged and left out.</summary>
    public static string[] KeepValid(string[] list)
    {
        var kept = new List<string>(list.Length);
        foreach (var name in list)
        {
            if (IsValid(name))
                kept.Add(name);
            else
                Logger.Error($"Level name \"{name}\" is not a plain name (letters, digits, _ and -); it is skipped");
        }
        return kept.ToArray();
    }
}
