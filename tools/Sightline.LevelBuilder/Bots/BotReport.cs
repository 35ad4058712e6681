using System.Globalization;
using System.Text;
using Sightline.LevelBuilder.Build;

namespace Sightline.LevelBuilder.Bots;

/// <summary>The builder's report: one line per level, and the skilled bot's run through the whole game.</summary>
public static class BotReport
{
    public static readonly string[] Bots = ["idle", "naive", "skilled"];

    /// <summary>"name  size  enemies  pickups  [bot wins ...]" per level in play order.</summary>
    public static string Levels(IReadOnlyList<CompiledLevel> levels, IReadOnlyList<string> playOrder, BotTable? table)
    {
        var byName = levels.ToDictionary(l => l.Name, StringComparer.Ordinal);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{"level",-12}{"size",8}{"enemies",9}{"pickups",9}");
        if (table != null)
        {
            foreach (string bot in Bots)
                text.Append(CultureInfo.InvariantCulture, $"{bot,9}");
        }
        text.AppendLine();
        foreach (string name in playOrder)
        {
            if (!byName.TryGetValue(name, out CompiledLevel? level))
                continue;
            text.Append(CultureInfo.InvariantCulture, $"{name,-12}{$"{level.Width}x{level.Height}",8}{level.EnemyCount,9}{level.PickupCount,9}");
            if (table != null)
            {
                foreach (string bot in Bots)
                    text.Append(CultureInfo.InvariantCulture, $"{table.LevelCell(bot, name),9}");
            }
            text.AppendLine();
        }
        return text.ToString();
    }

    /// <summary>How a run from an empty profile went: levels won of all, attempts lost, and where it stopped.</summary>
    public static string Campaign(IReadOnlyList<BotAttempt> attempts, IReadOnlyList<string> playOrder)
    {
        var won = attempts.Where(a => a.Won).Select(a => a.Level).Distinct().Count();
        var lost = attempts.Count(a => !a.Won);
        var stopped = won == playOrder.Count ? "every level won" : $"stopped at {attempts.LastOrDefault()?.Level ?? playOrder.FirstOrDefault() ?? "-"}";
        string bot = attempts.FirstOrDefault()?.Bot ?? "skilled";
        return string.Create(CultureInfo.InvariantCulture, $"{bot} from an empty profile: {won}/{playOrder.Count} levels won, {lost} attempts lost; {stopped}");
    }
}
