/*
 * Exercises the static VantrySDK facade by plugging in a DesktopNativeBridge whose region, app
 * list or reachability comes from a delegate, or from its defaults when none is passed. Calls go
 * to the facade, and the assertions look at its answers or at the notices the bridge kept. The
 * bridge is static, so every test replaces it and Dispose restores the one saved at construction.
 */
using Sightline.Engine;
using Sightline.Game.Foundation;
using Sightline.Game.Host;

namespace Sightline.Game.Tests.Foundation;

public sealed class VantrySDKTests : IDisposable
{
    private readonly INativeBridge _saved = VantrySDK.Bridge;

    public void Dispose() => VantrySDK.Bridge = _saved;

    /// <summary>
    /// Two letters pass through with their case unchanged, so us stays us. IV, 001 and an empty
    /// region all give an empty string rather than an error.
    /// </summary>
    [Theory]
    [InlineData("DE", "DE")]
    [InlineData("us", "us")]
    [InlineData("IV", "")]
    [InlineData("001", "")]
    [InlineData("", "")]
    public void The_country_is_the_regions_two_letter_code_or_nothing(string region, string expected)
    {
        VantrySDK.Bridge = new DesktopNativeBridge(region: () => region);

        Assert.Equal(expected, VantrySDK.GetCountryCode());
    }

    /// <summary>
    /// Entries are split at commas, trimmed and compared whole: com.vantry.ab does not count as
    /// com.vantry.a. The empty pieces left by trailing commas do no harm, an empty id is not
    /// installed, and a null setting means no apps.
    /// </summary>
    [Theory]
    [InlineData("com.vantry.a, com.vantry.b", "com.vantry.b", true)]
    [InlineData("com.vantry.a,,", "com.vantry.a", true)]
    [InlineData("com.vantry.ab", "com.vantry.a", false)]
    [InlineData("", "com.vantry.a", false)]
    [InlineData(null, "com.vantry.a", false)]
    [InlineData("com.vantry.a", "", false)]
    public void An_app_is_installed_only_when_the_setting_lists_it(string? listed, string id, bool expected)
    {
        VantrySDK.Bridge = new DesktopNativeBridge(installedApps: () => listed);

        Assert.Equal(expected, VantrySDK.IsAppInstalled(id));
    }

    [Fact]
    public void The_installed_apps_setting_reads_the_variable_and_the_store()
    {
        using var folder = new TempFolder();
        // The store is opened on a temporary folder. The finally block closes it before the using
        // declaration disposes that folder at the end of the method.
        OfflineData.Open(folder.Path);
        var saved = Environment.GetEnvironmentVariable(DesktopNativeBridge.INSTALLED_APPS_VARIABLE);
        try
        {
            Environment.SetEnvironmentVariable(DesktopNativeBridge.INSTALLED_APPS_VARIABLE, "from.env");
            OfflineData.SetString(DesktopNativeBridge.INSTALLED_APPS_KEY, "from.store");
            // Without an installedApps delegate the bridge falls back to its own sources, and the
            // two ids show that the variable and the store are combined, neither hiding the other.
            VantrySDK.Bridge = new DesktopNativeBridge();

            Assert.True(VantrySDK.IsAppInstalled("from.env"));
            Assert.True(VantrySDK.IsAppInstalled("from.store"));
            Assert.False(VantrySDK.IsAppInstalled("elsewhere"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DesktopNativeBridge.INSTALLED_APPS_VARIABLE, saved);
            OfflineData.Close();
        }
    }

    [Fact]
    public void Toasts_reach_the_sink_and_the_latest_few_are_kept()
    {
        var bridge = new DesktopNativeBridge();
        var shown = new List<string>();
        bridge.NoticeSink = shown.Add;
        VantrySDK.Bridge = bridge;

        // Sends three more notices than are kept, numbered from 0. Notices 0, 1 and 2 drop out, so
        // the oldest kept is notice 3 and the last is the limit plus 2, while the sink still sees
        // them all.
        for (var i = 0; i < DesktopNativeBridge.MAX_KEPT_NOTICES + 3; i++)
            VantrySDK.ShowToast("notice " + i);

        Assert.Equal(DesktopNativeBridge.MAX_KEPT_NOTICES + 3, shown.Count);
        Assert.Equal(DesktopNativeBridge.MAX_KEPT_NOTICES, bridge.ShownNotices.Count);
        Assert.Equal("notice 3", bridge.ShownNotices.First());
        Assert.Equal("notice " + (DesktopNativeBridge.MAX_KEPT_NOTICES + 2), VantrySDK.LastToast);
    }

    [Fact]
    public void A_machine_the_host_declares_offline_is_not_connected()
    {
        // Reachability is global to the application, so it is saved here and restored in the
        // finally block even if the assertion fails.
        var saved = Application.InternetReachability;
        try
        {
            VantrySDK.Bridge = new DesktopNativeBridge();
            Application.InternetReachability = NetworkReachability.NotReachable;

            Assert.False(VantrySDK.IsInternetConnected());
        }
        finally
        {
            Application.InternetReachability = saved;
        }
    }

    [Fact]
    public void Reachability_comes_from_the_bridge_and_fixed_answers_hold()
    {
        var reachable = false;
        // The lambda captures the variable, not its value, so changing it below shows that the
        // bridge asks again on each call.
        VantrySDK.Bridge = new DesktopNativeBridge(reachability: () => reachable);

        Assert.False(VantrySDK.IsInternetConnected());
        reachable = true;
        Assert.True(VantrySDK.IsInternetConnected());
        Assert.Equal("0.1.4", VantrySDK.GetVersion());
        Assert.False(VantrySDK.IsOtherAudioSourcesPlaying());
    }
}
