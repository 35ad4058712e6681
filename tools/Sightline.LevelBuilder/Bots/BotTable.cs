/*
 * Tallies bot attempts into wins and plays per bot and level, and turns attempts into text and
 * back. The constructor does all the counting; the level, set and report methods only read that
 * tally, and a set's figures are summed from its levels on each call. The two static attempt
 * methods use no table: parsed attempts can be handed to the constructor to rebuild one.
 */
using System.Globalization;
using System.Text;

namespace Sightline.LevelBuilder.Bots;

/// <summary>Win rates of the bots, per level and per set of ten levels in play order.</summary>
public sealed class BotTable
{
    public const int SET_SIZE = 10;

    private readonly IReadOnlyList<string> _levels;
    private readonly IReadOnlyList<string> _bots;
    /// <summary>
    /// A pair with no attempts has no entry and reads as (0, 0), the tuple's default. Attempts at a
    /// level outside _levels are still counted here, but enter no set.
    /// </summary>
    private readonly Dictionary<(string Bot, string Level), (int Won, int Played)> _cells = new();

    public BotTable(IReadOnlyList<string> levels, IReadOnlyList<string> bots, IEnumerable<BotAttempt> attempts)
    {
        _levels = levels;
        _bots = bots;
        foreach (BotAttempt a in attempts)
        {
            var (won, played) = _cells.GetValueOrDefault((a.Bot, a.Level));
            _cells[(a.Bot, a.Level)] = (won + (a.Won ? 1 : 0), played + 1);
        }
    }

    public (int Won, int Played) Level(string bot, string level) => _cells.GetValueOrDefault((bot, level));

    /// <summary>
    /// Rounds up so that a short last set counts: 23 levels give (23 + 9) / 10 = 3 sets, no levels
    /// give 0.
    /// </summary>
    public int SetCount => (_levels.Count + SET_SIZE - 1) / SET_SIZE;

    /// <summary>
    /// Sets count from 0; the last may hold fewer levels, and one past the end is empty.
    /// </summary>
    public IReadOnlyList<string> SetLevels(int set) => _levels.Skip(set * SET_SIZE).Take(SET_SIZE).ToList();

    /// <summary>
    /// Pools attempts rather than averaging rates: levels at 1/1 and 0/3 give 1/4, so a level
    /// played more weighs more.
    /// </summary>
    public (int Won, int Played) Set(string bot, int set)
    {
        int won = 0, played = 0;
        foreach (string level in SetLevels(set))
        {
            var (w, p) = Level(bot, level);
            won += w;
            played += p;
        }
        return (won, played);
    }

    /// <summary>The share of attempts won, 0 when none was played.</summary>
    public static double Rate((int Won, int Played) cell) => cell.Played == 0 ? 0 : cell.Won / (double)cell.Played;

    /// <summary>"won/played" for one bot at one level, as the builder's report shows it.</summary>
    public string LevelCell(string bot, string level)
    {
        var (won, played) = Level(bot, level);
        // The dash keeps a level never played apart from one always lost, such as "0/3".
        return played == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{won}/{played}");
    }

    /// <summary>One line per set: its levels, then each bot's wins, attempts and win rate.</summary>
    public string FormatSets()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{"set",-26}");
        foreach (string bot in _bots)
            text.Append(CultureInfo.InvariantCulture, $"{bot,16}");
        text.AppendLine();
        for (int set = 0; set < SetCount; set++)
        {
            var levels = SetLevels(set);
            // As set stays below SetCount, levels holds at least one name and both indexes exist.
            text.Append(CultureInfo.InvariantCulture, $"{$"{set + 1}: {levels[0]}-{levels[^1]}",-26}");
            foreach (string bot in _bots)
            {
                var cell = Set(bot, set);
                text.Append(CultureInfo.InvariantCulture, $"{$"{cell.Won}/{cell.Played} {Rate(cell) * 100,3:0}%",16}");
            }
            text.AppendLine();
        }
        return text.ToString();
    }

    /// <summary>Every attempt as "bot level seed won|lost", one a line: what "--bot-results FILE" keeps.</summary>
    public static string FormatAttempts(IEnumerable<BotAttempt> attempts) =>
        string.Concat(attempts.Select(a => string.Create(CultureInfo.InvariantCulture, $"{a.Bot} {a.Level} {a.Seed} {(a.Won ? "won" : "lost")}\n")));

    /// <summary>Reads what <see cref="FormatAttempts"/> wrote.</summary>
    public static List<BotAttempt> ParseAttempts(string file, string text)
    {
        var attempts = new List<BotAttempt>();
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0)
                continue;
            string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Fields split at spaces, so a bot or level name containing one makes five fields and
            // is refused.
            if (f.Length != 4 || !int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed) || f[3] is not ("won" or "lost"))
                throw new FormatException($"{file}:{i + 1}: expected \"bot level seed won|lost\", found \"{line}\"");
            attempts.Add(new BotAttempt(f[0], f[1], seed, f[3] == "won"));
        }
        return attempts;
    }
}
