/*
 * Runs three backends in one process over a fresh PostgreSQL database and spreads simultaneous
 * requests across them. Each test then checks that the outcome is the one a single backend would
 * give: one id per device, each event stored and counted once, shared push tokens and one
 * configuration. Every test gets its own database and instances, because xUnit builds the class
 * anew and calls the initializer for each.
 */
using Sightline.Backend.Storage;
using Sightline.Backend.Tests.Support;

namespace Sightline.Backend.Tests;

/// <summary>Several backend instances over one PostgreSQL database behave as one backend under concurrent requests.</summary>
public sealed class MultiInstanceTests : IAsyncLifetime
{
    private const int INSTANCES = 3;
    private readonly List<RunningBackend> instances = [];

    public async Task InitializeAsync()
    {
        // Started together on an empty database: the migrations and the configuration publishing race too.
        var database = PostgresServer.Shared.CreateDatabase();
        instances.AddRange(await Task.WhenAll(Enumerable.Range(0, INSTANCES).Select(_ => RunningBackend.StartAsync(database))));
    }

    public async Task DisposeAsync()
    {
        foreach (var instance in instances)
            await instance.DisposeAsync();
    }

    /// <summary>
    /// Wraps around, so any non-negative index works: 3 is the first instance again.
    /// </summary>
    private RunningBackend Instance(int i) => instances[i % INSTANCES];

    [Fact]
    public async Task A_new_device_asking_every_instance_at_once_gets_one_id()
    {
        for (var device = 0; device < 5; device++)
        {
            var body = GameBodies.Authen($"device-{device}");
            // Twelve equal requests put four on each instance. The outer loop repeats the race
            // with five devices, as a single round might happen to run in a harmless order.
            var ids = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Instance(i).PostForJsonAsync("/player/auth", body)));
            Assert.Single(ids.Select(r => r["vtuid"]!.GetValue<string>()).Distinct());
        }
    }

    [Fact]
    public async Task The_same_batches_posted_to_every_instance_at_once_are_stored_once()
    {
        // Overlapping batches (a requeued tail re-cut differently) so that groups on different instances share events.
        var events = Enumerable.Range(0, 40).Select(i => GameBodies.Event($"evt_{i}", 1_700_000_000_000 + i)).ToArray();
        // Windows of five events starting at 0 to 35, so the last covers 35 to 39 and all 40
        // occur. Neighbouring windows share four events and go to different instances.
        var posts = Enumerable.Range(0, 36).Select(start => GameBodies.Tracking("uid-multi", events[start..(start + 5)])).ToArray();
        var replies = await Task.WhenAll(Enumerable.Range(0, posts.Length * 3)
            .Select(i => Instance(i).PostForJsonAsync("/tracking/event", posts[i % posts.Length])));

        Assert.Equal(40, replies.Sum(r => r["stored"]!.GetValue<int>()));
        // 36 batches sent three times with five events each make 540; 40 are stored, leaving 500
        // duplicates.
        Assert.Equal(posts.Length * 3 * 5 - 40, replies.Sum(r => r["duplicates"]!.GetValue<int>()));
        Assert.Equal(events.Select(e => e["eventName"]!.GetValue<string>()).Order(), Instance(1).Store.ListEventNames(EventStream.NORMAL).Order());

        // The dashboard's counts hold each event once too, while instances fold them in side by side.
        await Task.WhenAll(instances.Select(i => Task.Run(() => ((PostgresStore)i.Store).FoldCounts())));
        var day = 1_700_000_000_000 / DayTally.DAY_MS;
        Assert.Equal(40, Instance(2).Store.ReadDashboard(day, day).Events.Sum(e => e.Count));
    }

    [Fact]
    public async Task Push_registrations_and_the_current_configuration_are_shared()
    {
        // User and instance both follow i % 3, so each user registers on one instance, and the
        // lookup below asks the next one.
        await Task.WhenAll(Enumerable.Range(0, 30).Select(i =>
            Instance(i).PostForJsonAsync("/player/push/registration", GameBodies.Push($"token-{i % 3}", $"uid-{i % 3}"))));
        for (var user = 0; user < 3; user++)
            Assert.Equal($"token-{user}", Instance(user + 1).Store.FindPushToken(GameBodies.BUNDLE, $"uid-{user}"));

        var addresses = await Task.WhenAll(instances.Select(async b =>
        {
            var message = (await b.PostForJsonAsync("/player/config", GameBodies.ConfigRequest()))["message"]!.GetValue<string>();
            // Only the part from the last slash is compared, since each instance listens on its
            // own port.
            return message[message.LastIndexOf('/')..];
        }));
        Assert.Single(addresses.Distinct());
    }
}
