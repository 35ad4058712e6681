/*
 * Builds the levels of one folder into an assets folder, then optionally measures them with bots.
 * The arguments are read first; after that the levels are compiled and written, the shipped
 * configuration gets its level list, and only then may the bots play, since they run on the assets
 * folder just written. Attempts come either from this run or from an earlier results file, and
 * both feed the same table. The exit code is 0 on success, 1 when a build or file step fails with
 * an error handled below, and 2 for wrong arguments.
 */
using System.Globalization;
using Sightline.LevelBuilder.Bots;
using Sightline.LevelBuilder.Build;
using Sightline.LevelBuilder.Source;

// dotnet run --project tools/Sightline.LevelBuilder -- levels assets [--report] [--bots] [--fresh-hero] [--seeds N] [--jobs N] [--bot-results FILE]
const string USAGE = "usage: Sightline.LevelBuilder <levels folder> <assets folder> [--report] [--bots] [--fresh-hero] [--seeds N] [--jobs N] [--bot-results FILE]\n" +
    "  --report            a line per level: size, enemies, pickups (and the bots' wins, with --bots or --bot-results)\n" +
    "  --bots              the skilled bot plays the whole game from an empty profile (seed 1), then the idle, naive\n" +
    "                      and skilled bots play every level once per seed from the profile that run came to it with\n" +
    "                      (levels before done, the hero's experience, the coins); prints the win rates per set of ten\n" +
    "  --fresh-hero        with --bots: every level from a profile with only the levels before it done\n" +
    "  --seeds N           seeds 1 to N for --bots (default 3)\n" +
    "  --jobs N            games played side by side (default: the processor count)\n" +
    "  --bot-results FILE  with --bots: keep every attempt in FILE; without: read the attempts from FILE";
var positional = new List<string>();
bool report = false, bots = false, freshHero = false;
int seeds = 3, jobs = Environment.ProcessorCount;
string? resultsFile = null;
for (int i = 0; i < args.Length; i++)
{
    // Takes the next argument and moves i onto it, so the loop doesn't read the value again as an
    // option. At the end of the arguments i stays put and the message names the option itself.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    // Value has already moved i, so args[i - 1] is the option to name. NumberStyles.None refuses
    // signs and spaces, and n > 0 refuses zero: "--seeds 0" and "--seeds -1" both end here.
    int Count() => int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new ArgumentException($"{args[i - 1]} needs a whole number of at least 1");
    try
    {
        switch (args[i])
        {
            case "--report": report = true; break;
            case "--bots": bots = true; break;
            case "--fresh-hero": freshHero = true; break;
            case "--seeds": seeds = Count(); break;
            case "--jobs": jobs = Count(); break;
            case "--bot-results": resultsFile = Value(); break;
            default:
                if (args[i].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"unknown option {args[i]}");
                positional.Add(args[i]);
                break;
        }
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message);
        Console.Error.WriteLine(USAGE);
        return 2;
    }
}
if (positional.Count != 2)
{
    Console.Error.WriteLine(USAGE);
    return 2;
}
try
{
    // If compiling throws, neither the write nor the configuration update below is reached.
    List<CompiledLevel> levels = LevelBuild.CompileAll(positional[0]);
    LevelBuild.WriteAll(levels, positional[1]);
    var config = ShippedConfig.Update(positional[1], levels.Select(l => l.Name));
    // Update has just assigned the list, so it isn't null. It is the sorted list without repeats,
    // and the bots and reports follow its order, not that of levels.
    List<string> playOrder = config.levelsData!;
    if (!report)
    {
        foreach (CompiledLevel level in levels)
            Console.WriteLine($"{level.Name}: {level.Data.Length} bytes, scene {level.Scene}");
    }
    Console.WriteLine($"{ShippedConfig.FilePath(positional[1])}: {playOrder.Count} levels in play order");

    List<BotAttempt>? attempts = null;
    List<BotAttempt>? campaign = null;
    if (bots)
    {
        var runner = new BotRunner(BotRunner.GameBesideThisTool, positional[1], jobs);
        campaign = runner.PlayCampaign("skilled", 1);
        // With a fresh hero there are no profiles and using accepts the null. Otherwise they are
        // disposed only after PlayEach has returned.
        using (ArrivalProfiles? arrival = freshHero ? null : runner.ProfilesOf(campaign))
            attempts = runner.PlayEach(playOrder, BotReport.Bots, Enumerable.Range(1, seeds), arrival);
        // Only the attempts are kept, not the campaign, so a later run that reads the file prints
        // no campaign line.
        if (resultsFile != null)
            LevelBuild.WriteAtomically(resultsFile, System.Text.Encoding.UTF8.GetBytes(BotTable.FormatAttempts(attempts)));
    }
    else if (resultsFile != null)
    {
        attempts = BotTable.ParseAttempts(resultsFile, File.ReadAllText(resultsFile));
    }
    // Stays null without bots or a results file; the level report is then printed without a table
    // to draw on.
    var table = attempts == null ? null : new BotTable(playOrder, BotReport.Bots, attempts);
    if (report)
        Console.Write(BotReport.Levels(levels, playOrder, table));
    if (table != null)
    {
        Console.WriteLine();
        // The heading depends on how this run played, so attempts read from a file are printed
        // without one.
        if (bots)
            Console.WriteLine(freshHero ? "every level from a first-level hero, the levels before it done:"
                : "every level from the profile the skilled bot's run from an empty profile (seed 1) came to it with:");
        Console.Write(table.FormatSets());
    }
    if (campaign != null)
        Console.WriteLine(BotReport.Campaign(campaign, playOrder));
    return 0;
}
catch (LevelSourceException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
