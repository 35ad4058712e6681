/*
 * Drives MaxMediation against the simulated AdNetwork and checks what reaches the caller's
 * callbacks, the network's Screen and the overlay. Two clocks are in play: Advance and
 * Runtime.Step move frame time, on which loads and videos run, while _now is the wall clock that
 * decides the spacing of interstitials. The constructor sets up both objects and leaves time for
 * the first loads, so a test can show an ad straight away. MaxMediation.Now is static, so Dispose
 * has to put the normal clock back.
 */
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Host;
using Sightline.Game.Services;

namespace Sightline.Game.Tests.Services;

public sealed class MediationTests : ServiceTestBase
{
    /// <summary>
    /// The lambda given to MaxMediation.Now reads this field on each call, so assigning it moves
    /// the wall clock at once. Advance does not move it.
    /// </summary>
    private DateTime _now = new(2026, 1, 1, 12, 0, 0);
    private readonly MaxMediation _ads;
    private readonly AdNetwork _network;

    public MediationTests()
    {
        // Set before Create and Initialize, because the spacing of interstitials counts from the
        // setup and must start at the test's own time.
        MaxMediation.Now = () => _now;
        _network = AdNetwork.Instance;
        // With equal minimum and maximum the load time is exactly 0.5 s, so advancing 0.6 s is
        // enough for a load. A rewarded video lasts 3 s, which is why tests advance 3.1 s to let
        // one run out.
        _network.Settings = new AdNetworkSettings
        {
            FillRate = 1, MinLoadSeconds = 0.5f, MaxLoadSeconds = 0.5f, InterstitialAutoCloseSeconds = 0, RewardedSeconds = 3,
        };
        _ads = MaxMediation.Create();
        _ads.TurnOffAds();
        _ads.Initialize("key");
        _ads.TurnOnAds();
        Advance(0.6f);
    }

    public override void Dispose()
    {
        // Without this the static clock would go on reading the frozen field of a finished test.
        MaxMediation.Now = () => Vantry.Utils.Clock.GetLocalNow().DateTime;
        base.Dispose();
    }

    /// <summary>
    /// Returns how often the callback had run when the call returned: 1 means the request was
    /// blocked and answered at once, 0 that the caller is still waiting, normally because an ad is
    /// up. A callback that comes later is not seen in the result.
    /// </summary>
    private int ShowInterstitial()
    {
        var closed = 0;
        _ads.ShowInterstitial(() => closed++);
        return closed;
    }

    [Fact]
    public void Interstitials_keep_their_spacing_and_blocked_requests_call_back_at_once()
    {
        Assert.True(_network.BannerVisible);
        // Set up just now: the spacing counts from then.
        Assert.Equal(1, ShowInterstitial());
        // The time since the last ad must exceed 90 s. Here 91 s pass and the ad shows; further
        // down exactly 90 s are still blocked and one more second lets the next one through.
        _now = _now.AddSeconds(91);
        var closed = 0;
        _ads.ShowInterstitial(() => closed++);
        Assert.Equal(AdFormat.Interstitial, _network.Screen?.Format);
        Assert.Equal(0, closed);

        // A second request while one is up is dropped for good.
        var dropped = 0;
        _ads.ShowInterstitial(() => dropped++);
        _network.CloseScreen();
        Runtime.Step(Dt);
        Assert.Equal(1, closed);
        // Gives the next interstitial its 0.5 s to load, so that the refusal below is down to the
        // spacing and not to a missing ad.
        Advance(0.6f);

        _now = _now.AddSeconds(90);
        Assert.Equal(1, ShowInterstitial());
        Assert.Null(_network.Screen);
        _now = _now.AddSeconds(1);
        Assert.Equal(0, ShowInterstitial());
        Assert.NotNull(_network.Screen);
        // Checked only after another ad has gone up, to show that the dropped request was not
        // queued behind the first.
        Assert.Equal(0, dropped);
    }

    [Fact]
    public void The_first_interstitial_chance_after_a_rewarded_video_is_skipped()
    {
        // Far beyond the 90 s spacing, so the refusal after the video can only come from the video
        // itself. The clock then stands still: the second request succeeds because the first used
        // up the skip without starting a new wait.
        _now = _now.AddSeconds(100);
        _ads.ShowRewardedVideo(_ => { }, null);
        Advance(3.1f);
        Assert.Null(_network.Screen);

        Assert.Equal(1, ShowInterstitial());
        Assert.Null(_network.Screen);
        Assert.Equal(0, ShowInterstitial());
        Assert.Equal(AdFormat.Interstitial, _network.Screen?.Format);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_rewarded_video_answers_after_it_closed_rewarded_only_when_it_ran_out(bool watchToEnd, bool rewarded)
    {
        // Both callbacks write to one list, so their order is checked as well as their values.
        var order = new List<string>();
        var loading = new List<bool>();
        _ads.LoadingEvent = ScriptableObject.CreateInstance<Sightline.Game.Events.BoolEvent>();
        _ads.ShowRewardedVideo(r => order.Add("result " + r), () => order.Add("closed"));
        Assert.True(_ads.IsRewardedVideoShowing);
        if (watchToEnd)
            Advance(3.1f);
        else
        {
            Advance(1f);
            _network.CloseScreen();
        }
        Advance(0.1f);
        Assert.Equal("closed", order[0]);
        if (!rewarded)
        {
            Assert.Single(order);
            // Closed early, the video waits for a late reward before it answers false. At 0.1 +
            // 4.8 = 4.9 s after closing there is still no result; at 5.2 s there is.
            Advance(4.8f);
            Assert.Single(order);
            Advance(0.3f);
        }
        Assert.Equal(new[] { "closed", "result " + rewarded }, order);
    }

    [Fact]
    public void A_reward_that_arrives_after_closing_within_the_grace_still_counts()
    {
        // Null means no answer yet, which a plain bool could not tell from a refused reward.
        bool? result = null;
        _ads.ShowRewardedVideo(r => result = r, null);
        _network.CloseScreen();
        Advance(4f);
        Assert.Null(result);
        // Raises the network's event by hand, 4 s after closing and so still within the grace
        // period.
        _network.Events.RewardReceived!(_ads.rewardedVideoAdUnit);
        Runtime.Step(Dt);
        Assert.True(result);
    }

    [Fact]
    public void No_video_ready_answers_false_and_closed_at_once()
    {
        // The first video was already loaded in the constructor, so it can still be shown; only
        // loads from now on fail.
        _network.Settings = new AdNetworkSettings { FillRate = 0, MinLoadSeconds = 0.5f, MaxLoadSeconds = 0.5f };
        var calls = new List<string>();
        _ads.ShowRewardedVideo(_ => { }, null);
        Advance(3.2f + 5.1f); // the first video is used up; its reload fails
        _ads.ShowRewardedVideo(r => calls.Add("result " + r), () => calls.Add("closed"));
        // With nothing to show, the result comes before the close, the reverse of the order after
        // a video that was really shown.
        Assert.Equal(new[] { "result False", "closed" }, calls);
    }

    [Fact]
    public void Failed_loads_retry_and_the_banner_takes_the_long_wait_one_failure_earlier()
    {
        var mediation = _ads;
        _network.Settings = new AdNetworkSettings { FillRate = 0, MinLoadSeconds = 0, MaxLoadSeconds = 0 };
        mediation.SetAdsFrequency(new AdsFrequencyDef { Interstitial = 90, NumOfRetry = 2, RetryTime = 2, WaitingTime = 2 });
        var banner = new List<int>();
        var inter = new List<int>();
        // This handler is added after the mediation's own, and handlers run in the order they were
        // added, so it reads counts that already include the failure: the first value is 1, not 0.
        _network.Events.LoadFailed += (format, _, _) =>
        {
            if (format == AdFormat.Banner)
                banner.Add(mediation.BannerRetryCount);
            else if (format == AdFormat.Interstitial)
                inter.Add(mediation.InterstitialRetryCount);
        };
        _ads.TurnOnAds(); // the banner was loaded: shows it; force a reload of both by failing from now on
        _network.CreateBanner(_ads.bannerAdUnit);
        _network.LoadInterstitial(_ads.interstitialAdUnit);
        // Long enough for at least six failures of each format, the number compared below.
        Advance(12.1f);

        // Counts after each failure: the banner resets every second one, the interstitial every third.
        Assert.Equal(new[] { 1, 0, 1, 0, 1, 0 }, banner.Take(6));
        Assert.Equal(new[] { 1, 2, 0, 1, 2, 0 }, inter.Take(6));
    }

    [Theory]
    [InlineData(0, 0, 0, 3, 2, 2)]
    [InlineData(4, 5, 6, 4, 5, 6)]
    public void Zeros_in_the_ad_settings_are_repaired(int retries, int retryTime, int waitingTime, int expRetries, int expRetryTime, int expWaiting)
    {
        // Each zero is replaced by its own default (3 retries, 2 and 2 for the times), while
        // values above zero are kept.
        _ads.SetAdsFrequency(new AdsFrequencyDef { Interstitial = 10, NumOfRetry = retries, RetryTime = retryTime, WaitingTime = waitingTime });
        Assert.Equal((10, expRetries, expRetryTime, expWaiting),
            (_ads.AdsFrequency.Interstitial, _ads.AdsFrequency.NumOfRetry, _ads.AdsFrequency.RetryTime, _ads.AdsFrequency.WaitingTime));
        // Null settings are ignored and the earlier ones stay in force.
        _ads.SetAdsFrequency(null);
        Assert.Equal(10, _ads.AdsFrequency.Interstitial);
    }

    [Fact]
    public void Ads_turned_off_hide_the_banner_and_skip_interstitials_but_not_videos()
    {
        // Moves past the spacing, so the immediate callback can only come from ads being off.
        _now = _now.AddSeconds(100);
        _ads.TurnOffAds();
        Assert.False(_network.BannerVisible);
        Assert.Equal(1, ShowInterstitial());
        Assert.True(_ads.IsRewardedVideoReady());
    }

    [Fact]
    public void The_ad_screens_show_a_banner_strip_and_a_full_screen_ad_closed_by_a_tap_on_its_button()
    {
        var overlay = _network.Overlay!;
        Runtime.Step(Dt);
        Assert.True(overlay.BannerObject!.ActiveSelf);
        _ads.ShowRewardedVideo(_ => { }, null);
        Runtime.Step(Dt);
        Assert.True(overlay.ScreenObject!.ActiveSelf);
        Assert.Contains(overlay.ScreenObject.GetComponentsInChildren<Sightline.Engine.UI.Text>(), t => t.Value == "Reward in 3 s");

        // The tap goes through pointer input at the button's place on screen, so the layout and
        // the hit test are covered too, not just the click handler.
        var close = overlay.CloseButton!.GetComponent<Sightline.Engine.UI.RectTransform>()!.ScreenRect.Center;
        Sightline.Engine.Input.PointerInput.Press(-1, close);
        Sightline.Engine.Input.PointerInput.Release(-1, close);
        Runtime.Step(Dt);
        Runtime.Step(Dt);
        Assert.Null(_network.Screen);
        Assert.False(overlay.ScreenObject.ActiveSelf);
    }

    [Fact]
    public void After_a_rewarded_video_the_interstitial_shows_no_reward_line()
    {
        var overlay = _network.Overlay!;
        _now = _now.AddSeconds(200);
        _ads.ShowRewardedVideo(_ => { }, null);
        Runtime.Step(Dt);
        Assert.Equal("Reward in 3 s", overlay.RewardLine);
        Assert.Equal("Rewarded video", overlay.TitleLine);
        // About 0.5 s of the 3 s are left and the line says 1, so the countdown rounds up.
        Advance(2.5f);
        Assert.Equal("Reward in 1 s", overlay.RewardLine);
        Advance(1f); // the video runs out and closes itself
        Assert.Null(_network.Screen);

        ShowInterstitial(); // the first chance after a video is skipped
        Assert.Equal(0, ShowInterstitial());
        Runtime.Step(Dt);
        Assert.Equal(AdFormat.Interstitial, _network.Screen?.Format);
        // Both formats use the same overlay, so the line left by the video has to be cleared.
        Assert.Equal("", overlay.RewardLine);
        Assert.Equal("Advertisement", overlay.TitleLine);
    }
}
