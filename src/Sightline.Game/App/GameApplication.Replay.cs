using System.Globalization;
using Sightline.Game.Foundation;
using Vantry;

namespace Sightline.Game.App;

/// <summary>The best run of a level: its shortest play time and the most coins a win of it brought.</summary>
public readonly record struct LevelBest(float Seconds, int Coins)
{
    /// <summary>"m:ss" (minutes run on past an hour).</summary>
    public string FormatTime()
    {
        var whole = (int)MathF.Ceiling(Math.Max(0f, Seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    public string ToStored() => string.Create(CultureInfo.InvariantCulture, $"{Seconds:0.###} {Coins}");

    /// <summary>Reads "SECONDS COINS"; anything else (damaged, negative, not a number) is no record.</summary>
    public static LevelBest? Parse(string? stored)
    {
        if (string.IsNullOrWhiteSpace(stored))
            return null;
        var parts = stored.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var coins)
            || !float.IsFinite(seconds) || seconds < 0f || coins < 0)
            return null;
        return new LevelBest(seconds, coins);
    }
}

/// <summary>
/// Replaying finished levels: once a level is done the player may play it again from the level select, as often
/// as liked, without moving the level list on; every win keeps the level's best time and coins in the
/// preference store.
/// </summary>
public partial class GameApplication
{
    public const string LEVEL_BEST_KEY_PREFIX = "level_best_";

    /// <summary>The finished level being played again, or null in the normal run of the list.</summary>
    public string? replayLevelName;

    public bool IsReplaying => replayLevelName != null;

    /// <summary>The list's levels in order (none before a configuration delivered the list).</summary>
    public IReadOnlyList<string> ListedLevels => levelList ?? [];

    public bool IsLevelDone(string name) => savedLevelHashes.Contains(LevelHash.Of(name));

    /// <summary>Makes a finished level of the list the one to play next; false for any other name.</summary>
    public bool BeginReplay(string name)
    {
        if (levelList == null || Array.IndexOf(levelList, name) < 0 || !IsLevelDone(name))
            return false;
        replayLevelName = name;
        return true;
    }

    public void EndReplay() => replayLevelName = null;

    public LevelBest? GetLevelBest(string name) =>
        LevelNames.IsValid(name) ? LevelBest.Parse(OfflineData.GetString(LEVEL_BEST_KEY_PREFIX + name, "")) : null;

    /// <summary>Keeps a win's time and coins where they beat the level's record (each on its own).</summary>
    public void RecordLevelBest(string name, float seconds, int coins)
    {
        if (!LevelNames.IsValid(name) || !float.IsFinite(seconds) || seconds < 0f || coins < 0)
            return;
        var best = GetLevelBest(name) is { } old
            ? new LevelBest(Math.Min(old.Seconds, seconds), Math.Max(old.Coins, coins))
            : new LevelBest(seconds, coins);
        OfflineData.SetString(LEVEL_BEST_KEY_PREFIX + name, best.ToStored());
        Logger.Info($"[Progress] {name} best {best.FormatTime()} and {best.Coins} coins");
    }
}
