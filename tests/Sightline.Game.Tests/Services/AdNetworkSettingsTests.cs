/*
 * Tests the ad network's settings file and its load timing. The first test writes a file into the
 * data folder and reads the parsed rates back; the second sets the rates directly, requests many
 * ads and advances time past their delays, counting the outcomes.
 */
using Sightline.Game.Host;

namespace Sightline.Game.Tests.Services;

public sealed class AdNetworkSettingsTests : ServiceTestBase
{
    /// <summary>
    /// The last two rows, a rate above 1 and one that is no number, fall back to the default 0.9;
    /// keys left out keep their defaults of 5 seconds and seed 1.
    /// </summary>
    [Theory]
    [InlineData("fill_rate = 0.25\nrewarded_seconds = 7\n# note\nseed = 3", 0.25, 7f, 3)]
    [InlineData("fill_rate = 1.5", 0.9, 5f, 1)]
    [InlineData("fill_rate = lots", 0.9, 5f, 1)]
    public void The_network_reads_its_rates_from_the_data_folder(string file, double fill, float rewarded, int seed)
    {
        File.WriteAllText(DataFile(AdNetworkSettings.SETTINGS_FILE), file);
        var settings = AdNetwork.Instance.Settings;
        Assert.Equal((fill, rewarded, seed), (settings.FillRate, settings.RewardedSeconds, settings.Seed));
    }

    [Fact]
    public void Loads_fill_by_the_rate_after_their_delay()
    {
        var network = AdNetwork.Instance;
        network.Settings = new AdNetworkSettings { FillRate = 0.5, MinLoadSeconds = 1, MaxLoadSeconds = 2, Seed = 5 };
        var (loaded, failed) = (0, 0);
        network.Events.Loaded = (_, _) => loaded++;
        network.Events.LoadFailed = (_, _, code) => { Assert.Equal(AdNetwork.ERROR_NO_FILL, code); failed++; };
        for (var i = 0; i < 200; i++)
            network.LoadInterstitial("unit-" + i);
        // 0.9 seconds is short of the minimum delay of 1; the next advance reaches 2.1, past the
        // maximum of 2, so each request must have answered.
        Advance(0.9f);
        Assert.Equal(0, loaded + failed);
        Advance(1.2f);
        Assert.Equal(200, loaded + failed);
        // Half of 200 is 100; the margin of 30 is over four standard deviations, and the seed is
        // fixed.
        Assert.InRange(loaded, 70, 130);
    }
}
