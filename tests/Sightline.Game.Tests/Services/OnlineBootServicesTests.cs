/*
 * Checks how BackendSettings settles on an address and a token, and how OnlineBootServices wires
 * the game to them. Read combines the command line, an environment value and a settings file;
 * ApplyTo writes the outcome into a GameInfo; InitTracking then installs the hooks for level
 * events and cross promotion. Those hooks are static, so the tests that call InitTracking clear
 * them again.
 */
using System.Text;
using Sightline.Game.App;
using Sightline.Game.Play;
using Sightline.Game.Services;
using Sightline.Game.Services.CrossPromotion;
using Sightline.Game.UI.Screens;

namespace Sightline.Game.Tests.Services;

public sealed class OnlineBootServicesTests : ServiceTestBase
{
    /// <summary>
    /// Address and token are settled separately: in the third row the address comes from the option
    /// and the token from the file. An option or variable wins over the file, but an empty variable
    /// counts as not set. Addresses that aren't http or https are passed over, so the last row ends
    /// at the default, and a missing final slash is added.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, "http://127.0.0.1:5080/", "sightline-dev-token")]
    [InlineData(new[] { "--backend", "http://10.0.0.2:9000" }, "env-token", null, "http://10.0.0.2:9000/", "env-token")]
    [InlineData(new[] { "--backend=https://api.example.org/game/" }, null, "url = http://file:1\ntoken = file-token", "https://api.example.org/game/", "file-token")]
    [InlineData(new string[0], "", "# settings\nurl = http://file:1\ntoken = file-token", "http://file:1/", "file-token")]
    [InlineData(new[] { "--backend", "file:///etc/passwd" }, null, "url = ftp://x", "http://127.0.0.1:5080/", "sightline-dev-token")]
    public void Address_and_token_come_from_option_environment_file_or_default(string[] args, string? variable, string? file, string url, string token)
    {
        string? path = null;
        if (file != null)
        {
            path = DataFile(BackendSettings.SETTINGS_FILE);
            File.WriteAllText(path, file);
        }
        var settings = BackendSettings.Read(args, variable, path);
        Assert.Equal((url, token), (settings.Url, settings.Token));

        var info = new GameInfo { apiURL = "old", vantryToken = "" };
        settings.ApplyTo(info);
        // The address is kept as base64 of its UTF-8 bytes, the token as plain text; both replace
        // what GameInfo held before.
        Assert.Equal(url, Encoding.UTF8.GetString(Convert.FromBase64String(info.apiURL)));
        Assert.Equal(token, info.vantryToken);
    }

    /// <summary>
    /// A fixed step alone switches the online services off, and naming a backend switches them on
    /// again. The step option is recognised both as two arguments and joined with "=".
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--headless", "--fixed-dt", "0.02" }, false)]
    [InlineData(new[] { "--fixed-dt=0.02", "--backend", "http://127.0.0.1:6000" }, true)]
    public void A_fixed_step_run_goes_online_only_with_an_address(string[] args, bool enabled)
    {
        var settings = BackendSettings.Read(args, null, null);
        Assert.Equal(enabled, settings.Enabled);
        var services = new OnlineBootServices(settings);
        services.InitTracking(new GameInfo());
        Assert.Equal(enabled, services.IsInternetConnected());
        // Removes what InitTracking installed, so later tests don't send events into these
        // services.
        GameHooks.Reset();
        CrossPromoRefresh.Handler = null;
    }

    [Fact]
    public void The_boot_services_point_the_game_at_the_backend_and_route_level_events_to_tracking()
    {
        var services = new OnlineBootServices(BackendSettings.Read([BackendSettings.URL_OPTION, Backend.Url], "t", null));
        var info = new GameInfo { trackingEventAPI = "tracking/event", buildNumber = "1", buildVersion = "1.0" };
        services.InitTracking(info);
        // The cleanup sits in finally so that a failing assertion can't leave the static hooks
        // behind.
        try
        {
            Assert.Equal("t", info.vantryToken);
            Assert.Equal(Backend.Url + "tracking/event", Vantry.Utils.ServiceURL(info.apiURL, info.trackingEventAPI));
            // Raised as the game would raise it; the event must end up in the tracking queue
            // exactly once.
            GameHooks.SendEvent!("level_attempts_1", "level_01");
            Assert.Equal("level_attempts_1", TrackingManager.Instance.GetQueue().Single().eventName);
            Assert.NotNull(CrossPromoRefresh.Handler);
        }
        finally
        {
            GameHooks.Reset();
            CrossPromoRefresh.Handler = null;
        }
    }

    /// <summary>
    /// The rows vary the slash at the start of the path and check that a trailing query such as
    /// "?link=" is left as it is.
    /// </summary>
    [Theory]
    [InlineData("aHR0cDovLzEyNy4wLjAuMTo1MDgw", "/player/auth", "http://127.0.0.1:5080/player/auth")]
    [InlineData("aHR0cDovLzEyNy4wLjAuMTo1MDgwLw==", "player/auth", "http://127.0.0.1:5080/player/auth")]
    [InlineData("aHR0cDovLzEyNy4wLjAuMTo1MDgwLw==", "game/proxy?link=", "http://127.0.0.1:5080/game/proxy?link=")]
    public void Service_addresses_join_base_and_path_with_one_slash(string apiURL, string path, string expected) =>
        Assert.Equal(expected, Vantry.Utils.ServiceURL(apiURL, path));
}
