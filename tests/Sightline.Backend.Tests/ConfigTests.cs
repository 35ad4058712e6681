/*
 * Runs the backend over HTTP and checks the configuration reply, the file it points at and the
 * proxy that serves that file on request. The reply's message field is an address, and the tests
 * follow it with plain GET requests as a client would. The HTTP tests that need no special setting
 * share the inherited backend, while the public address test starts a server of its own. Seed
 * faults are checked without HTTP by handing a file straight to ConfigPublisher.Read.
 */
using System.Net;
using System.Text.Json.Nodes;
using Sightline.Backend.Content;
using Sightline.Backend.Tests.Support;

namespace Sightline.Backend.Tests;

/// <summary>
/// Abstract, so the test runner skips it and runs the inherited tests once through each nested
/// class, which does nothing but choose the store. A test added here therefore has to hold on both
/// stores.
/// </summary>
public abstract class ConfigTests(StoreKind kind) : BackendTest(kind)
{
    public sealed class OnSqlite() : ConfigTests(StoreKind.Sqlite);
    public sealed class OnPostgres() : ConfigTests(StoreKind.Postgres);

    [Fact]
    public async Task The_reply_points_at_a_configuration_file_with_every_shipped_level_in_play_order()
    {
        var reply = await backend.PostForJsonAsync("/player/config", GameBodies.ConfigRequest());
        var address = reply["message"]!.GetValue<string>();
        // BaseUrl is joined to the path without a slash, so it has to end in one itself.
        Assert.StartsWith(backend.BaseUrl + "config/files/", address);

        // A plain download: no token, no body, as the game fetches it.
        using var download = await backend.Client.GetAsync(address);
        Assert.Equal(HttpStatusCode.OK, download.StatusCode);
        var config = JsonNode.Parse(await download.Content.ReadAsStringAsync())!.AsObject();
        var levels = config["levelsData"]!.AsArray().Select(n => n!.GetValue<string>()).ToArray();
        // Every level the game ships, in name order: a list cut short ends the game early for online players.
        Assert.Equal(ShippedLevelNames(), levels);
        Assert.Equal("default_v1", config["cfgId"]!.GetValue<string>());
        // Compares names in document order, so a key added, dropped or merely moved fails here.
        // The nested ads object below is held to the same rule.
        Assert.Equal(
            ["cfgId", "debugCode", "skipEndLevelAds", "adsFrequencyDef", "levelsData", "pushNotificationMinLevel", "adsMinLevel",
             "rateLevel", "disableNativeAds", "enableMelee"],
            config.Select(p => p.Key));
        Assert.Equal(["Interstitial", "RetryTime", "WaitingTime", "NumOfRetry"], config["adsFrequencyDef"]!.AsObject().Select(p => p.Key));

        // The same configuration keeps the same address, so the game does not download it again.
        var second = await backend.PostForJsonAsync("/player/config", GameBodies.ConfigRequest("uid-2"));
        Assert.Equal(address, second["message"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_public_url_setting_decides_the_addresses_in_replies()
    {
        // The public address is a start option, so this test needs its own server, with its own
        // database in a folder removed afterwards.
        using var other = new TempFolder();
        await using var server = await RunningBackend.StartAsync(other.File("backend.db"), "--public-url", "https://games.example/api");
        var reply = await server.PostForJsonAsync("/player/config", GameBodies.ConfigRequest());
        // The option is given without a trailing slash, and the reply must still have exactly one
        // slash before the config path.
        Assert.StartsWith("https://games.example/api/config/files/config-", reply["message"]!.GetValue<string>());
    }

    [Fact]
    public async Task The_proxy_serves_our_configuration_files_as_the_game_asks_for_them()
    {
        var address = (await backend.PostForJsonAsync("/player/config", GameBodies.ConfigRequest()))["message"]!.GetValue<string>();
        var direct = await backend.Client.GetStringAsync(address);

        // The game appends the failed address to "game/proxy?link=" as it is.
        var viaProxy = await backend.Client.GetStringAsync("game/proxy?link=" + address);
        // Escaping turns each colon and slash of the address into %3A and %2F; the proxy has to
        // find the same file from either form.
        var viaEscaped = await backend.Client.GetStringAsync("game/proxy?link=" + Uri.EscapeDataString(address));
        Assert.Equal(direct, viaProxy);
        Assert.Equal(direct, viaEscaped);
    }

    [Theory]
    [InlineData("http://example.com/", HttpStatusCode.Forbidden)]
    [InlineData("http://169.254.169.254/latest/meta-data/", HttpStatusCode.Forbidden)]
    [InlineData("file:///etc/passwd", HttpStatusCode.Forbidden)]
    [InlineData("http://127.0.0.1:1/player/auth", HttpStatusCode.Forbidden)]
    [InlineData("http://127.0.0.1/config/files/../../player/auth", HttpStatusCode.Forbidden)]
    [InlineData("not a url", HttpStatusCode.Forbidden)]
    [InlineData("http://127.0.0.1/config/files/config-0000000000000000.json", HttpStatusCode.NotFound)]
    [InlineData("", HttpStatusCode.BadRequest)]
    public async Task The_proxy_fetches_nothing_else(string link, HttpStatusCode expected)
    {
        // The link goes into the query unescaped. A path with ".." must not pass for a
        // configuration file merely because it starts like one. A well-formed file address that
        // names no published file gives 404 instead of 403, and an empty link gives 400.
        using var response = await backend.Client.GetAsync("game/proxy?link=" + link);
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task Unknown_configuration_files_are_404()
    {
        using var missing = await backend.Client.GetAsync("config/files/config-ffffffffffffffff.json");
        // The slash stays encoded as %2F, so the client does not resolve the ".." before sending
        // and the server receives the odd name itself.
        using var odd = await backend.Client.GetAsync("config/files/..%2Fbackend.db");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, odd.StatusCode);
    }

    [Theory]
    [InlineData("{\"cfgId\":\"c\",\"adsFrequencyDef\":{},\"levelsData\":[]}", "at least one level")]
    [InlineData("{\"cfgId\":\"c\",\"adsFrequencyDef\":{},\"levelsData\":[\"level_01\",\" \"]}", "levelsData[1]")]
    [InlineData("{\"cfgId\":\"c\",\"levelsData\":[\"level_01\"]}", "adsFrequencyDef")]
    [InlineData("{\"cfgId\":\"c\",\"adsFrequencyDef\":{},\"levelsData\":[\"level_01\",\"../x\"]}", "levelsData[1] \"../x\" is not a level name")]
    [InlineData("{\"cfgId\":\"c\",\"adsFrequencyDef\":{},\"levelsData\":[\"level 01\"]}", "levelsData[0]")]
    [InlineData("{\"cfgId\":\"LONG\",\"adsFrequencyDef\":{},\"levelsData\":[\"level_01\"]}", "cfgId is longer than 128")]
    [InlineData("{\"cfgId\":\"\",\"adsFrequencyDef\":{},\"levelsData\":[\"level_01\"]}", "cfgId is required")]
    [InlineData("{\"cfgId\":\"c\",", "not valid JSON")]
    [InlineData("[]", "not valid JSON")]
    public void A_seed_the_game_could_not_use_stops_the_server_with_a_clear_message(string seed, string reason)
    {
        var path = folder.File("seed.json");
        // Only the seed holding LONG changes: its cfgId becomes 200 characters, past the limit of
        // 128.
        File.WriteAllText(path, seed.Replace("LONG", new string('c', 200)));
        // Assert.Throws accepts this exact exception type, not a derived one, so a raw JSON or
        // file exception escaping from Read fails the test.
        var error = Assert.Throws<InvalidOperationException>(() => ConfigPublisher.Read(path));
        Assert.Contains(reason, error.Message);
    }

    private static IEnumerable<string> ShippedLevelNames()
    {
        // Climbs from the test output folder until a folder has both assets/Levels and a
        // README.md; Parent is null at the root, which ends the loop. GetFiles promises no order,
        // hence the sort. Ordinal order matches play order only while numbers are zero-padded:
        // "level_2" would come after "level_10".
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var levels = Path.Combine(dir.FullName, "assets", "Levels");
            if (Directory.Exists(levels) && File.Exists(Path.Combine(dir.FullName, "README.md")))
                return Directory.GetFiles(levels, "*.bytes").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;
        }
        // Throws because an empty list would blame the server's configuration for a missing
        // folder.
        throw new InvalidOperationException("the game's assets folder was not found above " + AppContext.BaseDirectory);
    }
}
