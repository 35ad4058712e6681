/*
 * Drives the boot routine frame by frame against recorded services and checks the order of calls,
 * the splash timing, the choice of configuration and the handling of errors. Tests set up Services
 * and OfflineData first, then call CreateBoot, which already starts the work, and step with
 * StepUntil until a condition holds. Services.Calls is the ordered record most checks read, while
 * log lines give the timing. The stored build number and configuration id carry over from one
 * start to the next, so tests preset them to choose a path.
 */
using System.Globalization;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.UI;
using Sightline.Game.UI.Screens;
using BootComponent = Sightline.Game.App.Boot;

namespace Sightline.Game.Tests.Boot;

public sealed class BootSequenceTests : BootTestBase
{
    /// <summary>
    /// Demands exactly one matching line, then parses what follows the nine characters of "Remain :
    /// ". A line ending in "Remain : 1.8 seconds" gives 1.8, whatever the machine's culture.
    /// </summary>
    private static float LoggedRemain(IEnumerable<string> lines)
    {
        var line = Assert.Single(lines);
        var text = line[(line.IndexOf("Remain : ", StringComparison.Ordinal) + 9)..].Replace(" seconds", "");
        return float.Parse(text, CultureInfo.InvariantCulture);
    }

    [Theory]
    // work seconds, expected remaining wait (none when the work took longer than the splash's minimum)
    [InlineData(1.2f, 1.8f)]
    [InlineData(4.0f, -1.0f)]
    public void The_splash_stays_three_seconds_from_the_start_of_loading_and_no_longer(float work, float remain)
    {
        // Holds back the device callback, so the test decides how long the loading work appears to
        // take.
        Services.holdDevice = true;
        var boot = CreateBoot(Info());
        StepUntil(() => Services.heldDeviceCallback != null);
        // The services are called while the splash is still fading in (it joins the overlay once shown).
        Assert.True(SplashShown);
        Assert.Empty(UIManager.Instance.GetViews(UILayer.OVERLAY));
        // Half a frame of tolerance stops at the frame nearest the wanted time, so rounding in the
        // sum of frames cannot add another one.
        StepUntil(() => boot.SecondsSinceStart() >= work - Dt / 2);
        Services.ReleaseDevice();

        StepUntil(() => InfoLines("Remain : ").Any());
        // The wait left is 3 s minus the work, so 1.2 gives 1.8 and 4.0 gives -1.0. The slack is
        // mostly downwards, because frames that pass after the release only shorten the wait.
        Assert.InRange(LoggedRemain(InfoLines("Remain : ")), remain - 0.05f, remain + 0.001f);
        Assert.False(boot.isBootLoaded);

        // The splash goes at 3 s (or at once after a longer boot), then fades out.
        StepUntil(() => boot.isBootLoaded);
        // The flag turns true only after the fade-out, so the fading time is taken off to get the
        // moment the splash was told to go.
        var poppedAt = boot.SecondsSinceStart() - FadingTime;
        Assert.InRange(poppedAt, Math.Max(3.0, work), Math.Max(3.0, work) + 0.1);
        Assert.False(SplashShown);
        StepUntil(() => boot.StartRoutine!.IsDone);
        Assert.Single(InfoLines("Loading time : "));
    }

    [Fact]
    public void A_whole_boot_calls_the_services_in_order_and_stores_the_build_number()
    {
        Services.online = true;
        var boot = CreateBoot(Info("7"));
        // These three calls must have been made by the time CreateBoot returns, before the test
        // steps any further.
        Assert.Equal(new[] { "InitAdMonitoring", "InitAttribution", "InitTracking" }, Services.Calls);
        StepUntil(() => boot.StartRoutine is { IsDone: true });

        Assert.Equal(new[]
        {
            "InitAdMonitoring", "InitAttribution", "InitTracking", "event open", "event loading_start", "DeviceInit",
            "RequestingVTUID", "SetTrackingVTUID vt-new", "StartLoadingConfig", "SetTrackingCfgId localConfig", "SetAdsFrequency",
        }, Services.Calls.Take(11));
        // The twelfth call carries a value after the '=', so only its start is compared. The calls
        // before and after it are matched exactly, so an added service call fails the test.
        Assert.StartsWith("event loading_end=", Services.Calls[11]);
        Assert.Equal(new[] { "TurnOffAds", "InitializeMediation" }, Services.Calls.Skip(12));
        Assert.True(boot.isBootLoaded);
        Assert.Equal("7", OfflineData.GetString(BootComponent.BUILD_NUMBER_KEY, ""));
        Assert.Equal("localConfig", OfflineData.GetString(BootComponent.CFGID_KEY, ""));
        Assert.True(GameApplication.Instance.HasSetupAdNetworks());
        Assert.Equal(new[] { "level_01" }, GameApplication.Instance.levelList);
    }

    [Fact]
    public void The_boot_clears_temporary_files_that_killed_saves_left_in_the_data_folder()
    {
        // The leftover has to exist before the boot is created, as the check right after
        // CreateBoot leaves no further frames for the cleaning.
        Directory.CreateDirectory(Vantry.Utils.PersistentDataPath);
        var leftover = Path.Combine(Vantry.Utils.PersistentDataPath, ".tracking.bin.0f3a9c1e.tmp");
        File.WriteAllText(leftover, "half a write");
        CreateBoot(Info());
        Assert.False(File.Exists(leftover));
    }

    [Fact]
    public void A_known_identifier_is_used_without_asking_again()
    {
        Services.online = true;
        // The identifier is set before the boot starts, so the request is skipped, yet tracking
        // must still be told of it.
        Services.vtuid = "vt-stored";
        var boot = CreateBoot(Info());
        StepUntil(() => boot.isBootLoaded);
        Assert.DoesNotContain("RequestingVTUID", Services.Calls);
        Assert.Contains("SetTrackingVTUID vt-stored", Services.Calls);
    }

    [Fact]
    public void Forced_offline_data_still_asks_for_the_identity_but_takes_the_offline_configuration()
    {
        Services.online = true;
        // Storing the same build number as the settings carry rules out a forced load, so
        // force=False shows that forceOffline alone selects the offline configuration.
        OfflineData.SetString(BootComponent.BUILD_NUMBER_KEY, "7");
        var boot = CreateBoot(Info("7"), forceOffline: true);
        StepUntil(() => boot.isBootLoaded);
        Assert.Contains("RequestingVTUID", Services.Calls);
        Assert.DoesNotContain("StartLoadingConfig", Services.Calls);
        Assert.Contains("LoadOfflineConfig force=False", Services.Calls);
    }

    /// <summary>
    /// An empty string here means that nothing is stored. Missing and "6" both differ from the
    /// build's "7" and force the shipped configuration; only an equal number does not. In all three
    /// cases "7" is stored afterwards.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("6", true)]
    [InlineData("7", false)]
    public void Offline_a_new_build_number_forces_the_shipped_configuration(string stored, bool force)
    {
        if (stored.Length > 0)
            OfflineData.SetString(BootComponent.BUILD_NUMBER_KEY, stored);
        var boot = CreateBoot(Info("7"));
        StepUntil(() => boot.isBootLoaded);
        Assert.DoesNotContain("RequestingVTUID", Services.Calls);
        Assert.Contains("LoadOfflineConfig force=" + force, Services.Calls);
        Assert.Equal("7", OfflineData.GetString(BootComponent.BUILD_NUMBER_KEY, ""));
    }

    [Fact]
    public void Focus_checks_the_network_only_after_the_boot_and_a_new_configuration_replaces_the_level_list()
    {
        var boot = CreateBoot(Info());
        // A single frame leaves the start still running, so the focus event that follows has to be
        // ignored.
        Runtime.Step(Dt);
        Services.online = true;
        Runtime.SendApplicationFocus(true);
        Assert.DoesNotContain("StartCheckingNewConfig", Services.Calls);

        StepUntil(() => boot.StartRoutine is { IsDone: true });
        Services.config = new GameConfig { cfgId = "second", levelsData = new List<string> { "level_02", "level_03" }, debugCode = "sos", enableMelee = false };
        // Now that the start is done, the focus event triggers the check, and the two frames give
        // the answer time to arrive and be applied. The exact list below shows that levels are
        // replaced, not appended.
        Runtime.SendApplicationFocus(true);
        Runtime.Step(Dt);
        Runtime.Step(Dt);
        Assert.Contains("RequestingVTUID", Services.Calls);
        Assert.Contains("StartCheckingNewConfig", Services.Calls);
        var app = GameApplication.Instance;
        Assert.Equal(new[] { "level_02", "level_03" }, app.levelList);
        Assert.Equal("sos", app.GetDebugCode());
        Assert.False(Game.EnableMelee);
        Assert.Equal("second", OfflineData.GetString(BootComponent.CFGID_KEY, ""));
    }

    /// <summary>
    /// Throws on every update, to prove that a repeated error is still told only once.
    /// </summary>
    private sealed class Breaking : Behaviour
    {
        protected override void Update()
        {
            base.Update();
            throw new InvalidOperationException("the radar broke");
        }
    }

    [Theory]
    // In a routine the start waits on, in a scene object's update while the start runs (every frame), and in
    // one once the first level is in play, which is no failed start.
    [InlineData("routine")]
    [InlineData("update")]
    [InlineData("in play")]
    public void Any_error_before_the_first_level_stops_the_start_and_is_told_once(string where)
    {
        Runtime.ThrowExceptions = false; // as in the game: the frame loop logs errors and goes on
        // StartupFailed is static, so the test swaps in a list to collect messages and puts the
        // old handler back in the finally block, which also runs after the early return below.
        var told = new List<string>();
        var saved = BootComponent.StartupFailed;
        BootComponent.StartupFailed = told.Add;
        try
        {
            // Holding the device keeps the start unfinished while the broken object throws. In the
            // routine case the offline configuration fails instead.
            Services.holdDevice = where == "update";
            if (where == "routine")
                Services.offlineConfigError = new InvalidOperationException("the radar broke");
            var boot = CreateBoot(Info());
            if (where == "update")
            {
                StepUntil(() => Services.heldDeviceCallback != null);
                new GameObject("Radar").AddComponent<Breaking>();
                // Ten frames bring ten errors, but the list must end up with one message.
                // Releasing the device afterwards gives the halted start a chance to go on, which
                // the missing loading_end event shows it did not take.
                for (var i = 0; i < 10; i++)
                    Runtime.Step(Dt);
                Services.ReleaseDevice();
            }
            StepUntil(() => boot.StartRoutine is { IsDone: true });
            if (where == "in play")
            {
                new GameObject("Radar").AddComponent<Breaking>();
                Runtime.Step(Dt);
                Assert.Empty(told);
                Assert.Null(boot.StartupError);
                Assert.True(boot.isBootLoaded);
                return;
            }

            Assert.Equal(["InvalidOperationException: the radar broke"], told);
            Assert.Equal(told[0], boot.StartupError);
            Assert.False(boot.isBootLoaded);
            Assert.DoesNotContain(Services.Calls, c => c.StartsWith("event loading_end", StringComparison.Ordinal));
            Assert.Single(Log.Errors, e => e.Contains("Start-up failed: InvalidOperationException: the radar broke"));
        }
        finally
        {
            BootComponent.StartupFailed = saved;
        }
    }

    [Fact]
    public void A_boot_without_its_settings_fails_with_a_clear_message()
    {
        var e = Assert.ThrowsAny<Exception>(() => CreateBoot(null));
        // The error may arrive wrapped in another exception, so the inner one is preferred where
        // there is one.
        Assert.Equal("Please add your GameInfo object to run the game", (e.InnerException ?? e).Message);
        Assert.Empty(Services.Calls);
    }

    [Fact]
    public void The_splash_fades_its_logo_in_and_everything_out_on_real_time()
    {
        Write("UI/Views/Splash.json", """
            { "name": "Splash", "components": [ { "type": "SplashView", "fields": {
                "fadingTime": 0.5, "logo": { "$ref": "Logo" }, "background": { "$ref": "Back" } } } ],
              "children": [ { "name": "Logo", "components": [ { "type": "Image" } ] },
                            { "name": "Back", "components": [ { "type": "Image" } ] } ] }
            """);
        var played = new List<string>();
        Sightline.Game.Play.GameHooks.PlaySound = played.Add;
        // Game time stands still from here on, so the fades can finish only if they run on real
        // time.
        Time.TimeScale = 0f;
        var ui = UIManager.Instance;
        SplashView? splash = null;
        ui.PushView("UI/Views/Splash", UILayer.OVERLAY, view => splash = (SplashView)view);
        var steps = StepsUntilReady(ui);
        Assert.InRange(steps * Dt, 0.59f, 0.65f);
        Assert.Equal(1f, splash!.logo!.Color.A, 3);
        Assert.Equal(1f, splash.background!.Color.A, 3);
        Assert.Equal(new[] { "SFX_SONIC_BRAND" }, played);

        ui.PopView(UILayer.OVERLAY, null);
        Runtime.Step(Dt);
        Assert.InRange(splash.logo.Color.A, 0.5f, 1f);
        steps = StepsUntilReady(ui);
        // The count leaves out the frame stepped above, so its range may begin somewhat below the
        // 0.5 s fade.
        Assert.InRange(steps * Dt, 0.44f, 0.51f);
        Assert.Empty(ui.GetViews(UILayer.OVERLAY));
    }

    /// <summary>
    /// Counts frames until the UI has finished its transition. The limit of 1000 turns a transition
    /// that never ends into a failed range check instead of a hanging test.
    /// </summary>
    private static int StepsUntilReady(UIManager ui)
    {
        var steps = 0;
        while (!ui.IsReady() && steps < 1000)
        {
            Runtime.Step(Dt);
            steps++;
        }
        return steps;
    }
}
