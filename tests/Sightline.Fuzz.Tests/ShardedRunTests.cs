/*
 * Runs two readers through three worker processes and checks that the merged reports, in the order
 * asked for, match what a single run would count.
 */
namespace Sightline.Fuzz.Tests;

/// <summary>Readers split into shares run as processes of their own add up to one run.</summary>
public sealed class ShardedRunTests
{
    [Fact]
    public void Shares_in_processes_of_their_own_add_up_and_the_saved_cases_are_replayed_once()
    {
        // 301 doesn't divide by three, so a share that is rounded wrongly shows up in the totals.
        var settings = new FuzzSettings { Count = 301, Seed = 5, CorpusFolder = Repo.CorpusFolder, SaveFaults = false };

        var reports = ShardedRun.Run(settings, ["images", "game.bin"], jobs: 3, TextWriter.Null);

        Assert.Equal(["images", "game.bin"], reports.Select(r => r.Reader));
        var images = reports[0];
        var saved = new Corpus(Repo.CorpusFolder).Load("images").Count;
        Assert.True(saved > 0);
        // Had each of the three shares replayed the saved cases, this would be a multiple of the
        // saved count.
        Assert.Equal(saved, images.ReplayedCases);
        Assert.Equal(301 + saved, images.Tried);
        Assert.Equal(301, reports[1].Tried);
        Assert.All(reports, r => Assert.Equal(0, r.FaultCount));
        Assert.Equal(reports[1].Tried, reports[1].Accepted + reports[1].Refused);
    }
}
