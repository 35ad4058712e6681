namespace Sightline.Fuzz.Tests;

/// <summary>
/// A short fuzzing pass over every reader on a fixed seed, after replaying every saved failing input: none may
/// throw outside its reader's contract, hang or allocate without bound. The long soak is the tool itself
/// ("--count 1000000").
/// </summary>
public sealed class ShortPassTests
{
    private static readonly FuzzSettings ShortPass = new()
    {
        Count = 2000,
        Seed = 20261225,
        TimeLimit = TimeSpan.FromSeconds(10),
        CorpusFolder = Repo.CorpusFolder,
        SaveFaults = false,
        MinimizeTries = 0,
    };

    [Fact]
    public void Every_reader_survives_its_saved_cases_and_a_short_pass_of_damaged_samples()
    {
        var reports = Program.Run(ShortPass, null, null);

        Assert.Equal(
            ["level-data", "game.bin", "save.bin", "tracking.bin", "config-replies", "ini-data", "language", "tutorials", "templates",
             "records", "images", "level-sources", "backend.ini", "adnetwork.ini", "preferences"],
            reports.Select(r => r.Reader));
        var faults = reports.Where(r => r.FaultCount > 0).SelectMany(r => r.Faults.Select(f => r.Reader + ": " + f)).ToList();
        Assert.True(faults.Count == 0, ReaderReport.Table(reports) + Environment.NewLine + string.Join(Environment.NewLine, faults));
        Assert.All(reports, r => Assert.True(r.Tried >= ShortPass.Count, r.Reader));
        // The pass reaches past the readers' first checks: every reader accepts some damaged inputs.
        Assert.All(reports, r => Assert.True(r.Accepted > 0, r.Reader + " accepted nothing"));
    }
}
