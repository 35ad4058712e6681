/*
 * Follows RemoteConfig from the request for an address to the level list the game gets. The
 * backend's player/config reply names a file, which is downloaded, stripped of levels the game
 * lacks and saved with its address. When a step fails, the saved copy is used, then the shipped
 * one, then a list made from the level files. Tests steer the backend by assigning the reply
 * fields, and ResetState begins a new run that keeps what is on disk.
 */
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.Services;
using Vantry;

namespace Sightline.Game.Tests.Services;

public sealed class RemoteConfigTests : ServiceTestBase
{
    /// <summary>
    /// Filled in the constructor, since the address in it needs the backend's port, which is known
    /// only at run time.
    /// </summary>
    private string _configReply = "";
    /// <summary>
    /// Its levels differ from the shipped ones but do exist as files, so a test can tell from the
    /// list which copy was used.
    /// </summary>
    private (int, string) _fileReply = (200, """{"cfgId":"online_v1","levelsData":["level_05","level_06"],"adsFrequencyDef":{"Interstitial":30,"RetryTime":1,"WaitingTime":4,"NumOfRetry":2}}""");

    /// <summary>
    /// The proxy refuses unless a test says otherwise, so a failed download falls through to the
    /// offline copies.
    /// </summary>
    private (int, string) _proxyReply = (403, "{}");

    public RemoteConfigTests()
    {
        WriteShippedConfig("level_01", "level_02");
        // There is no level_07, which leaves the second configuration file without a single usable
        // level.
        WriteLevelFiles("level_01", "level_02", "level_05", "level_06", "level_09");
        // Records build 7 as the installed one, so that a load with build 8 counts as a new build.
        OfflineData.SetString(Sightline.Game.App.Boot.BUILD_NUMBER_KEY, "7");
        _configReply = $$"""{"message":"{{Backend.Url}}config/files/config-1.json"}""";
    }

    /// <summary>
    /// The fields are read at each request, so a test can change a reply between two loads.
    /// </summary>
    protected override (int Status, string Body) DefaultReplies(ReceivedRequest request) => request.Path switch
    {
        "player/config" => (200, _configReply),
        "config/files/config-1.json" => _fileReply,
        "config/files/config-2.json" => (200, """{"cfgId":"nothing","levelsData":["level_07","../x"]}"""),
        "game/proxy" => _proxyReply,
        _ => (404, "{}"),
    };

    /// <summary>
    /// Single also checks that the callback ran exactly once, whichever copy the configuration came
    /// from.
    /// </summary>
    private GameConfig Load(GameInfo? info = null)
    {
        var got = new List<GameConfig>();
        Run(RemoteConfig.Instance.StartLoadingConfig(info ?? Info, got.Add));
        return Assert.Single(got);
    }

    [Fact]
    public void Online_configuration_is_downloaded_saved_and_not_downloaded_again_while_its_address_stays()
    {
        var first = Load();
        Assert.Equal("online_v1", first.cfgId);
        Assert.Equal(new[] { "level_05", "level_06" }, first.levelsData);
        Assert.Equal(30, first.adsFrequencyDef!.Interstitial);
        Assert.True(Utils.IsSaveFileExist(RemoteConfig.SAVE_FILE));
        Assert.EndsWith("config-1.json", OfflineData.GetString(RemoteConfig.CONFIG_URL_KEY, ""));
        var body = Backend.To("player/config").Single().Body;
        Assert.Contains("\"buildNumber\":7", body);

        // The next run: the same address, so the saved copy is used.
        RemoteConfig.Instance.ResetState();
        // A second download would now show up as a different cfgId.
        _fileReply = (200, """{"cfgId":"should_not_load","levelsData":["x"]}""");
        var second = Load();

        Assert.Equal("online_v1", second.cfgId);
        Assert.Single(Backend.To("config/files/config-1.json"));
        // A saved copy whose address still matches the backend's counts as online, though nothing
        // was downloaded in this run.
        Assert.True(RemoteConfig.Instance.IsOnlineConfigLoaded);
    }

    [Fact]
    public void Checking_again_after_an_online_load_asks_nothing()
    {
        Load();
        var got = new List<GameConfig>();
        Run(RemoteConfig.Instance.StartCheckingNewConfig(Info, got.Add));
        // The callback is not called at all when there is nothing to check.
        Assert.Empty(got);
        Assert.Single(Backend.To("player/config"));
    }

    [Fact]
    public void Backend_down_uses_the_saved_copy_and_a_new_build_the_shipped_one()
    {
        // Puts an online copy on disk for the two offline loads that follow.
        Load();
        RemoteConfig.Instance.ResetState();
        var dead = InfoFor(LoopbackBackend.DeadUrl());
        Assert.Equal("online_v1", Load(dead).cfgId);

        RemoteConfig.Instance.ResetState();
        var newBuild = InfoFor(LoopbackBackend.DeadUrl(), buildNumber: "8");
        var shipped = Load(newBuild);
        Assert.Equal("shipped", shipped.cfgId);
        // The address has to go together with the saved copy. Left behind, it would match the
        // backend's next reply and the download would be skipped.
        Assert.Equal("", OfflineData.GetString(RemoteConfig.CONFIG_URL_KEY, "x"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"message":"no address here"}""")]
    [InlineData("""{"message":5}""")]
    public void A_reply_without_a_usable_address_falls_back_to_the_shipped_copy(string reply)
    {
        // The three cases are a reply that is not JSON, a message without an address in it, and a
        // message that is a number instead of text.
        _configReply = reply;
        Assert.Equal("shipped", Load().cfgId);
    }

    [Theory]
    [InlineData(200, "{ broken")]
    [InlineData(200, """{"cfgId":"empty","levelsData":[]}""")]
    [InlineData(404, "{}")]
    public void A_configuration_file_that_cannot_be_used_falls_back_offline(int status, string file)
    {
        // Covers broken JSON, sound JSON with an empty level list, and an HTTP error; the last
        // also fails at the proxy, which answers 403.
        _fileReply = (status, file);
        var got = Load();
        Assert.Equal("shipped", got.cfgId);
        Assert.False(RemoteConfig.Instance.IsOnlineConfigLoaded);
    }

    [Fact]
    public void Levels_the_game_does_not_have_are_left_out_and_a_list_left_empty_falls_back()
    {
        // level_07 has no file and ../x points out of the level folder. Both are left out, with
        // one error logged for each, and the rest keep their order.
        _fileReply = (200, """{"cfgId":"partly","levelsData":["level_07","level_05","../x","level_06"]}""");
        var partly = Load();
        Assert.Equal(new[] { "level_05", "level_06" }, partly.levelsData);
        // The list is filtered before it is saved, so an offline run gets the same levels.
        Assert.Equal(new[] { "level_05", "level_06" }, Utils.LoadFile<GameConfig>(RemoteConfig.SAVE_FILE)!.levelsData);
        Assert.Equal(2, Log.Errors.Count(e => e.Contains("which the game does not have")));

        // A new address whose file names nothing the game has: the saved copy stays and is used.
        RemoteConfig.Instance.ResetState();
        _configReply = $$"""{"message":"{{Backend.Url}}config/files/config-2.json"}""";
        Assert.Equal("partly", Load().cfgId);
        // The address must go on naming the file that the saved copy came from, so the rejected
        // one is not stored.
        Assert.EndsWith("config-1.json", OfflineData.GetString(RemoteConfig.CONFIG_URL_KEY, ""));

        // A saved copy naming nothing the game has gives way to the shipped one; a shipped one likewise to every
        // level file the game has, in name order.
        RemoteConfig.Instance.ResetState();
        // Written straight to disk in the save format, so the name of a missing level gets past
        // the filter that a download goes through.
        File.WriteAllBytes(DataFile(RemoteConfig.SAVE_FILE), Sightline.Game.Foundation.Records.NrbfRecordWriter.ToBytes(new GameConfig { cfgId = "stale", levelsData = ["gone"] }));
        WriteShippedConfig("level_99", "..");
        var dead = InfoFor(LoopbackBackend.DeadUrl());
        var fallback = Load(dead);
        // These are the five files the constructor wrote.
        Assert.Equal(new[] { "level_01", "level_02", "level_05", "level_06", "level_09" }, fallback.levelsData);
    }

    [Fact]
    public void A_failed_download_is_tried_again_through_the_backend_proxy()
    {
        // The direct download fails, but the proxy has a usable file, so no offline copy is
        // needed.
        _fileReply = (503, "");
        _proxyReply = (200, """{"cfgId":"via_proxy","levelsData":["level_09"]}""");
        Assert.Equal("via_proxy", Load().cfgId);
        Assert.Single(Backend.To("game/proxy"));
        Assert.Contains(Log.Errors, e => e.Contains(" - url: " + Backend.Url + "config/files/config-1.json"));
    }

    [Fact]
    public void A_damaged_saved_copy_is_replaced_by_the_shipped_one()
    {
        // Bytes that can be read but do not form a saved configuration: this is damage, and the
        // file may be overwritten.
        File.WriteAllBytes(DataFile(RemoteConfig.SAVE_FILE), [0, 1, 2, 3, 4, 5]);
        var got = new List<GameConfig>();
        Run(RemoteConfig.Instance.LoadOfflineConfig(got.Add, false));
        Assert.Equal("shipped", Assert.Single(got).cfgId);
        Assert.Equal("shipped", Utils.LoadFile<GameConfig>(RemoteConfig.SAVE_FILE)!.cfgId);
    }

    [Fact]
    public void A_saved_copy_the_disk_will_not_give_back_is_kept_as_it_is()
    {
        Utils.SaveFile(new GameConfig { cfgId = "remote_v3", levelsData = ["level_01", "level_02"] }, RemoteConfig.SAVE_FILE);
        // The address belongs to the saved copy and must survive the failed read along with it.
        OfflineData.SetString(RemoteConfig.CONFIG_URL_KEY, Backend.Url + "config/files/config-3.json");
        var before = File.ReadAllBytes(DataFile(RemoteConfig.SAVE_FILE));
        var got = new List<GameConfig>();
        // Held without sharing, the file can't be opened for reading: an I/O error, not damage.
        using (new FileStream(DataFile(RemoteConfig.SAVE_FILE), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Run(RemoteConfig.Instance.LoadOfflineConfig(got.Add, false));

        Assert.Equal("shipped", Assert.Single(got).cfgId);
        // A failed read says nothing about the content, so the shipped copy is used for this load
        // but not written over the file. Otherwise a passing disk error would lose the downloaded
        // configuration.
        Assert.Equal(before, File.ReadAllBytes(DataFile(RemoteConfig.SAVE_FILE)));
        Assert.EndsWith("config-3.json", OfflineData.GetString(RemoteConfig.CONFIG_URL_KEY, ""));
        Assert.Contains(Log.Errors, e => e.Contains("can't be read now"));
        // Once the disk gives it back, it is the one used.
        got.Clear();
        Run(RemoteConfig.Instance.LoadOfflineConfig(got.Add, false));
        Assert.Equal("remote_v3", Assert.Single(got).cfgId);
    }

    [Fact]
    public void Without_a_shipped_copy_the_level_files_make_the_list()
    {
        File.Delete(Assets.File(RemoteConfig.DEFAULT_CONFIG_PATH));
        // Clears the files written by the constructor, so only the two created below can be
        // listed.
        Directory.Delete(Assets.File("Levels"), recursive: true);
        Directory.CreateDirectory(Assets.File("Levels"));
        // Created out of order, so the expected list shows that the names are sorted. The files
        // are empty, as only their names count here, without the extension.
        File.WriteAllText(Assets.File("Levels/level_02.bytes"), "");
        File.WriteAllText(Assets.File("Levels/level_01.bytes"), "");
        var got = new List<GameConfig>();
        Run(RemoteConfig.Instance.LoadOfflineConfig(got.Add, true));
        Assert.Equal(new[] { "level_01", "level_02" }, Assert.Single(got).levelsData);
    }
}
