/*
 * Checks push registration and messages through FireBaseMgr, and the attribution connects made by
 * VantryTenjin. PushMessaging plays the platform's side, with tokens and messages delivered by
 * hand, while registrations travel over HTTP to the loopback backend, where the tests count and
 * read them. A registration needs both a token and an identifier, in whichever order they come,
 * and goes out once per install. Runtime.Reset inside a test starts the next run of the same
 * install.
 */
using Sightline.Engine;
using Sightline.Game.Foundation;
using Sightline.Game.Host;
using Sightline.Game.Services;
using Sightline.Game.Services.Records;

namespace Sightline.Game.Tests.Services;

public sealed class PushAndAttributionTests : ServiceTestBase
{
    /// <summary>
    /// The same reply goes to whatever path is asked, so a test has to check the path itself
    /// through Backend.To.
    /// </summary>
    protected override (int Status, string Body) DefaultReplies(ReceivedRequest request) => (200, """{"registered":true}""");

    [Fact]
    public void Registration_goes_out_once_both_the_token_and_the_identifier_are_there()
    {
        // Keeps a token from arriving by itself, so the test decides when it comes.
        PushMessaging.AutoToken = false;
        var push = FireBaseMgr.Create();
        push.OnInitializeFireBaseMessenger();
        // A repeated call must not start a second dependency check.
        push.OnInitializeFireBaseMessenger();
        Assert.Equal(1, PushMessaging.DependencyChecks);

        PushMessaging.DeliverToken("tok-1");
        Advance(1f);
        Assert.Empty(Backend.Received);

        push.SetupInfo(Info, "user-1");
        // Only the first setup counts. If this one took over, the request would go to a dead
        // address or carry the wrong identifier.
        push.SetupInfo(InfoFor(LoopbackBackend.DeadUrl()), "other");
        Pump(() => push.IsRegistered);
        // A later token replaces the stored one but sends no second registration; the extra second
        // gives a wrong one time to arrive.
        PushMessaging.DeliverToken("tok-2");
        Advance(1f);

        var sent = Assert.Single(Backend.To(FireBaseMgr.PUSH_REGISTER_API));
        var body = JsonRecords.FromJson<PushRegisterParams>(sent.Body)!;
        Assert.Equal(("tok-1", "FCM", "user-1", "DE"), (body.token, body.platform, body.vtUid, body.country));
        Assert.Equal("tok-2", push.Token);
        // The token must stay out of the log.
        Assert.DoesNotContain(Log.Entries, e => e.Text.Contains("tok-1"));
    }

    [Theory]
    // What comes first: the level threshold or the identifier; and an empty identifier (a failed identity
    // request) before the real one.
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void One_registration_per_install_with_the_identifier_whichever_comes_first(bool thresholdFirst, bool emptyIdFirst)
    {
        var services = new OnlineBootServices();
        var app = Sightline.Game.App.GameApplication.Instance;
        // A level exactly at the minimum already counts as reached.
        app.levelIndexPos = app.PushNotificationMinLevel;
        // An empty identifier must not be taken as the final one, or the real one that follows
        // would be ignored.
        if (emptyIdFirst)
            services.SetupPushInfo(Info, "");
        if (thresholdFirst)
            app.RegisterPN();
        services.SetupPushInfo(Info, "user-7");
        if (!thresholdFirst)
            app.RegisterPN();
        Pump(() => FireBaseMgr.Instance!.IsRegistered);

        var sent = Assert.Single(Backend.To(FireBaseMgr.PUSH_REGISTER_API));
        Assert.Equal("user-7", JsonRecords.FromJson<PushRegisterParams>(sent.Body)!.vtUid);

        // The next run of this install registers no more.
        Runtime.Reset();
        // The reset ends the earlier run, so the services and the application are fetched anew.
        var next = new OnlineBootServices();
        app = Sightline.Game.App.GameApplication.Instance;
        app.levelIndexPos = app.PushNotificationMinLevel;
        next.SetupPushInfo(Info, "user-7");
        app.RegisterPN();
        // Registered is true here without a request, so it comes from what the first run saved.
        // The backend keeps its list across the reset, and the single entry is still the first
        // run's.
        Pump(() => FireBaseMgr.Instance!.IsRegistered);
        Advance(1f);
        Assert.Single(Backend.To(FireBaseMgr.PUSH_REGISTER_API));
    }

    [Fact]
    public void Failed_dependencies_leave_push_without_token()
    {
        PushMessaging.DependencyStatus = "UnavailableMissing";
        var push = FireBaseMgr.Create();
        push.SetupInfo(Info, "user-1");
        push.OnInitializeFireBaseMessenger();
        Advance(1f);
        // With no handlers attached a token could not reach the manager, so the identifier set
        // above leads to no registration.
        Assert.False(PushMessaging.HasHandlers);
        Assert.Contains(Log.Errors, e => e.Contains("Could not resolve all Firebase dependencies: UnavailableMissing"));
    }

    [Fact]
    public void Received_messages_raise_the_channel_with_their_body()
    {
        var push = FireBaseMgr.Create();
        push.MessageNotifyEvent = ScriptableObject.CreateInstance<Sightline.Game.Events.StringEvent>();
        var bodies = new List<string>();
        push.MessageNotifyEvent.RegisterListener(new Listener(bodies.Add));
        push.OnInitializeFireBaseMessenger();
        PushMessaging.DeliverMessage(new PushMessage("sender", new PushNotification("Title", "Come back!")));
        Assert.Equal(new[] { "Come back!" }, bodies);
    }

    [Fact]
    public void Attribution_connects_at_start_and_on_every_return()
    {
        // Drops connects recorded before this point, so the count covers only the calls below.
        Attribution.Reset();
        VantryTenjin.Instance.Init();
        Runtime.SendApplicationPause(true);
        Runtime.SendApplicationPause(false);
        // One connect comes from Init and one from the return; going into the pause adds none.
        Assert.Equal(2, Attribution.Connects.Count);
    }

    private sealed class Listener(Action<string> onRaised) : Sightline.Game.Events.IEventListener<string>
    {
        public void OnEventRaised(string value) => onRaised(value);
    }
}
