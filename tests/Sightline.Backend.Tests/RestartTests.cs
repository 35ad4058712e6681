/*
 * Checks what a backend finds at start: first a database left by an earlier run, then a file that
 * is no database at all. The restart test writes through one backend, disposes it, and repeats the
 * same requests on a second one over the same database. Equal answers there must come from
 * storage, as the two share nothing else that the test sets up.
 */
using Sightline.Backend.Storage;
using Sightline.Backend.Tests.Support;

namespace Sightline.Backend.Tests;

public sealed class RestartTests
{
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task Users_events_tokens_and_the_configuration_address_survive_a_restart_on_the_same_database(StoreKind kind)
    {
        using var folder = new TempFolder();
        var database = TestDatabase.Create(kind, folder);
        var batch = GameBodies.Tracking("uid-1", GameBodies.Event("open", 10), GameBodies.Event("loading_start", 11));

        // Declared outside the block because they are compared after the first backend has been
        // disposed, which must happen before the second starts.
        string uid, address;
        await using (var first = await RunningBackend.StartAsync(database))
        {
            uid = (await first.PostForJsonAsync("/player/auth", GameBodies.Authen("device-R")))["vtuid"]!.GetValue<string>();
            address = (await first.PostForJsonAsync("/player/config", GameBodies.ConfigRequest()))["message"]!.GetValue<string>();
            await first.PostForJsonAsync("/tracking/event", batch);
            await first.PostForJsonAsync("/player/push/registration", GameBodies.Push("fcm-token", uid));
        }

        await using var second = await RunningBackend.StartAsync(database);
        Assert.Equal(uid, (await second.PostForJsonAsync("/player/auth", GameBodies.Authen("device-R")))["vtuid"]!.GetValue<string>());
        // The port differs between runs; the file name must not.
        var newAddress = (await second.PostForJsonAsync("/player/config", GameBodies.ConfigRequest()))["message"]!.GetValue<string>();
        Assert.Equal(address[address.LastIndexOf('/')..], newAddress[newAddress.LastIndexOf('/')..]);
        // The batch whose reply the game never saw, sent again after the restart.
        var resent = await second.PostForJsonAsync("/tracking/event", batch);
        // Both events are recognised from the stored rows, so nothing is added and the total stays
        // at two.
        Assert.Equal(0, resent["stored"]!.GetValue<int>());
        Assert.Equal(2, second.Store.CountEvents(EventStream.NORMAL));
        Assert.Equal("fcm-token", second.Store.FindPushToken(GameBodies.BUNDLE, uid));
    }

    [Fact]
    public void A_file_that_is_not_a_database_stops_the_server_with_a_clear_message()
    {
        using var folder = new TempFolder();
        var database = folder.File("backend.db");
        File.WriteAllText(database, "this is not an SQLite file, just some text that is long enough to look like a header");
        // The failure has to surface from Create, before the server listens, and as
        // InvalidOperationException with a readable message rather than as the SQLite library's
        // own exception.
        var error = Assert.Throws<InvalidOperationException>(() => BackendHost.Create(["--urls", "http://127.0.0.1:0", "--db", database]));
        Assert.Contains("cannot open the backend database", error.Message);
    }
}
