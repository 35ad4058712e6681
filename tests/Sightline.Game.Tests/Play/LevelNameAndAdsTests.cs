/*
 * Covers two small parts of the game that need no level: writing a level's name into the shared
 * context, and deciding whether ads are available. The ad tests swap the hooks for lambdas that
 * answer at once, so callbacks can be checked without stepping frames.
 */
using Sightline.Game.App;
using Sightline.Game.Contexts;
using Sightline.Game.Play;

namespace Sightline.Game.Tests.Play;

public sealed class LevelNameAndAdsTests : PlayTestBase
{
    [Fact]
    public void Level_names_split_at_the_first_underscore_and_a_list_may_mix_both_forms()
    {
        Game.WriteLevelName("forest_3_b");
        Assert.Equal("forest", Context.Root.GetData("lvl_type").AsString);
        // Only the first underscore splits, so "forest_3_b" keeps "3_b" as its index.
        Assert.Equal("3_b", Context.Root.GetData("lvl_index").AsString);

        Game.WriteLevelName("tutorial");

        Assert.Equal("tutorial", Context.Root.GetData("lvl_type").AsString);
        // A name without an underscore writes the integer 0 over the earlier string, so the index
        // changes type; "level_04" then turns it back into a string with its leading zero.
        Assert.True(Context.Root.GetData("lvl_index").IsInt);
        Assert.Equal(0, Context.Root.GetData("lvl_index").AsInt);
        Game.WriteLevelName("level_04");
        Assert.Equal("04", Context.Root.GetData("lvl_index").AsString);
    }

    [Fact]
    public void Without_the_application_every_ad_counts_as_watched()
    {
        var game = BareGame(3, 3, 0.4f);
        var results = new List<string>();

        game.CheckRewardedAds();
        game.ShowInterstitial(() => results.Add("closed"));
        game.ShowRewardedVideo(() => results.Add("rewarded"), () => results.Add("failed"));

        Assert.True(game.HasRewardedAds());
        Assert.True(game.CanSkip());
        // Only the success callback of the rewarded video may run, and both calls finish before
        // this line.
        Assert.Equal(new[] { "closed", "rewarded" }, results);
    }

    [Fact]
    public void With_the_application_the_mediation_decides_and_skipping_needs_five_attempts()
    {
        GameApplication.Instance.isDebugMode = false;
        var game = BareGame(3, 3, 0.4f);
        var ready = false;
        Action? loaded = null;
        var results = new List<string>();
        GameHooks.IsRewardedVideoReady = () => ready;
        GameHooks.SetRewardedVideoLoadedCallback = callback => loaded = callback;
        GameHooks.ShowRewardedVideo = done => done(false);

        game.CheckRewardedAds();
        Assert.False(game.HasRewardedAds());
        game.RegisterRewardedAds();
        // The loaded callback alone makes ads available: ready is still false, so the hook is not
        // asked again.
        loaded!();
        Assert.True(game.HasRewardedAds());
        game.attemptCount = Game.SKIP_ATTEMPT_COUNT - 1;
        Assert.False(game.CanSkip());
        game.attemptCount = Game.SKIP_ATTEMPT_COUNT;
        Assert.True(game.CanSkip());

        game.ShowRewardedVideo(() => results.Add("rewarded"), () => results.Add("failed"));
        Assert.Equal(new[] { "failed" }, results);
        game.UnregisterRewardedAds();
        // Unregistering passes null to the same hook that installed the callback.
        Assert.Null(loaded);
    }
}
