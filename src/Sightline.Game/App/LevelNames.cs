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
