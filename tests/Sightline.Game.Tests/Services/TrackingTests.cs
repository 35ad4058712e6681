/*
 * Drives TrackingManager against a loopback backend and checks what is posted, kept, saved and
 * logged. A test takes the manager through Manager(), usually gives it a user id, since events
 * wait without one, then queues events and reads the posts back from the requests received. Pump
 * lets real web replies arrive while simulated time stands still, and Advance moves that time for
 * the countdown and the gap between batches. A restart is played by Runtime.Reset followed by
 * Manager(), with the save file carrying the queue across. The reply status and the gate belong to
 * the fixture, so a test sets them before the post they should affect.
 */
using Sightline.Engine;
using Sightline.Game.Foundation;
using Sightline.Game.Host;
using Sightline.Game.Services;
using Sightline.Game.Services.Records;
using Vantry;

namespace Sightline.Game.Tests.Services;

public sealed class TrackingTests : ServiceTestBase
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this and the gate are ready when that
    /// constructor hands DefaultReplies to the backend.
    /// </summary>
    private int _status = 200;
    /// <summary>
    /// Starts open, so replies pass straight through; a test resets it to hold a post in flight and
    /// sets it to let the answer go.
    /// </summary>
    private readonly ManualResetEventSlim _gate = new(true);

    protected override (int Status, string Body) DefaultReplies(ReceivedRequest request)
    {
        // Read before the wait: a post held at the gate still answers with the status in force
        // when it came in, even if the test has since changed the field. The wait ends after 5 s
        // at the latest, and the reply then goes out anyway.
        var status = _status;
        _gate.Wait(TimeSpan.FromSeconds(5));
        // The backend refuses a whole batch for one event it can't take, as it does for a field past its limits.
        if (request.Body.Contains("\"bad", StringComparison.Ordinal))
            return (400, """{"error":"subMessages[0].cfgId is longer than 128 characters"}""");
        return (status, """{"stored":1}""");
    }

    /// <summary>
    /// Called again after Runtime.Reset, this plays the next run of the game, which takes up the
    /// saved queue.
    /// </summary>
    private TrackingManager Manager()
    {
        var manager = TrackingManager.Instance;
        manager.Initialize(Info);
        return manager;
    }

    /// <summary>
    /// One inner list per request received, in order of arrival and whatever the reply was, so
    /// refused and failed posts are included.
    /// </summary>
    private List<List<TrackingEvent>> Posts(string path = "tracking/event") =>
        Backend.To(path).Select(r => JsonRecords.FromJson<TrackingMessage>(r.Body)!.subMessages).ToList();

    /// <summary>
    /// Names from every post, accepted or not: an event that failed once and was sent again appears
    /// twice, and the counts the tests expect allow for that.
    /// </summary>
    private IEnumerable<string> Delivered(string path = "tracking/event") => Posts(path).SelectMany(b => b).Select(e => e.eventName);

    /// <summary>
    /// Names run from prefix + 0 upward, so the order of the queue can be read from the names.
    /// </summary>
    private static void Record(TrackingManager manager, int count, string prefix = "e")
    {
        for (var i = 0; i < count; i++)
            manager.SendEvent(prefix + i, "");
    }

    [Fact]
    public void Four_events_wait_for_the_count_down_and_a_fifth_sends_at_once()
    {
        var manager = Manager();
        manager.SetVTUID("user-1");
        Record(manager, 4);

        // The countdown is 10 s: 9.5 s must send nothing, and the further 0.6 s brings the total
        // to 10.1 s.
        Advance(9.5f);
        Assert.Empty(Backend.Received);
        Advance(0.6f);
        Pump(() => Posts().Count == 1 && !manager.Normal.IsSending);
        Assert.Equal(new[] { "e0", "e1", "e2", "e3" }, Delivered());

        // No simulated time passes from here on, so the second post can only come from the count
        // reaching five.
        Record(manager, 5, "f");
        Pump(() => Posts().Count == 2);
        var message = JsonRecords.FromJson<TrackingMessage>(Backend.Received[1].Body)!;
        Assert.Equal("user-1", message.vtUid);
        // The bridge reports "de"; the message carries it in upper case.
        Assert.Equal("DE", message.country);
        Assert.Equal(VantrySDK.GetVersion(), message.vtSdkVersion);
        Assert.Equal("1.2.0-7", message.subMessages[0].appVersion);
        Assert.Equal(manager.SessionId, message.subMessages[0].id);
        Assert.Equal("test-token", Backend.Received[1].Token);
    }

    [Fact]
    public void Twelve_queued_events_go_out_as_five_five_and_two_a_second_apart()
    {
        var manager = Manager();
        Record(manager, 12);
        Assert.Empty(Backend.Received); // no user identifier yet: they wait

        manager.SetVTUID("user-1");
        // Waits on IsPosting rather than IsSending, because seven events are still queued and
        // sending goes on between batches. The last wait below can use IsSending, as nothing is
        // left by then.
        Pump(() => Posts().Count == 1 && !manager.Normal.IsPosting);
        Advance(0.9f);
        Assert.Single(Posts());
        Advance(0.2f);
        Pump(() => Posts().Count == 2 && !manager.Normal.IsPosting);
        Advance(1.1f);
        Pump(() => Posts().Count == 3 && !manager.Normal.IsSending);
        Assert.Equal(new[] { 5, 5, 2 }, Posts().Select(b => b.Count));
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "e" + i), Delivered());
    }

    [Fact]
    public void A_failed_batch_goes_back_behind_newer_events_and_is_retried()
    {
        var manager = Manager();
        manager.SetVTUID("user-1");
        _status = 503;
        _gate.Reset();
        Record(manager, 5, "a");
        // The request has arrived but its answer is held at the gate, so the next events are
        // queued while the post is still out.
        Pump(() => Backend.Received.Count == 1);
        // Recorded while the failing post is out.
        Record(manager, 2, "b");
        _status = 200;
        _gate.Set();
        Pump(() => !manager.Normal.IsPosting);
        Advance(1.1f);
        Pump(() => Posts().Count == 2 && !manager.Normal.IsPosting);
        Advance(1.1f);
        // Twelve names in all: five from the failed post, then seven from the two that follow, b0
        // b1 a0 a1 a2 and a3 a4.
        Pump(() => Delivered().Count() == 5 + 7);

        Assert.Equal(new[] { "b0", "b1", "a0", "a1", "a2" , "a3", "a4" }, Posts().Skip(1).SelectMany(b => b).Select(e => e.eventName));
        Assert.Contains(Log.Errors, e => e.Contains("503 - Send event Error: "));
    }

    [Theory]
    // Where the refused events stand among five.
    [InlineData("e0 e1 bad2 e3 e4")]
    [InlineData("bad0 e1 e2 e3 bad4")]
    [InlineData("bad0 bad1 bad2 bad3 bad4")]
    public void A_refused_batch_is_split_until_the_refused_events_are_found_and_dropped(string names)
    {
        var manager = Manager();
        manager.SetVTUID("user-1");
        var recorded = names.Split(' ');
        foreach (var name in recorded)
            manager.SendEvent(name, "");
        // Pump does not move simulated time, so the posts of the split halves must follow one
        // another without the one-second gap.
        Pump(() => !manager.Normal.IsSending && manager.Normal.Pending().Count == 0);
        Record(manager, 5, "later");
        Pump(() => !manager.Normal.IsSending && manager.Normal.Pending().Count == 0);

        // The backend answers 400 to any post holding a "bad" name, so the posts without one are
        // those it accepted. Their events must appear once each and in recorded order.
        var stored = Posts().Where(b => !b.Any(e => e.eventName.StartsWith("bad", StringComparison.Ordinal))).SelectMany(b => b).Select(e => e.eventName);
        Assert.Equal(recorded.Where(n => !n.StartsWith("bad", StringComparison.Ordinal)).Concat(Enumerable.Range(0, 5).Select(i => "later" + i)), stored);
        Assert.Equal(recorded.Count(n => n.StartsWith("bad", StringComparison.Ordinal)), Log.Errors.Count(e => e.Contains("refuses the event")));
        // The later batch went in one post: nothing refused is dragged along, and nothing is sent again.
        Assert.Equal(5, Posts()[^1].Count);
        var posts = Posts().Count;
        // Longer than the 10 s countdown, so an event left in the queue would show up as another
        // post.
        Advance(12f);
        Assert.Equal(posts, Posts().Count);
    }

    [Theory]
    [InlineData(401)]
    [InlineData(408)]
    [InlineData(429)]
    [InlineData(500)]
    public void A_batch_that_may_pass_later_is_kept_and_tried_again(int status)
    {
        var manager = Manager();
        manager.SetVTUID("user-1");
        _status = status;
        Record(manager, 5);
        Pump(() => Backend.Received.Count == 1 && !manager.Normal.IsPosting);
        // The failed batch is back in the queue in full before the retry, which comes after about
        // a second.
        Assert.Equal(5, manager.Normal.Pending().Count);
        _status = 200;
        Advance(1.1f);
        // Ten names: the five that failed and the same five accepted on the second try.
        Pump(() => Delivered().Count() == 10 && manager.Normal.Pending().Count == 0);
    }

    [Fact]
    public void The_saved_queue_is_current_at_the_end_of_each_frame_so_a_kill_loses_nothing_queued()
    {
        var manager = Manager();
        Record(manager, 3);
        // The save happens within the frame, so the events must see one step before the kill.
        Runtime.Step(Dt);
        // Killed: no pause, no quit.
        Runtime.Reset();
        var next = Manager();
        Assert.Equal(new[] { "e0", "e1", "e2" }, next.GetQueue().Select(e => e.eventName));

        // Delivered events leave the saved queue as soon as they are answered for.
        Record(next, 2, "f");
        next.SetVTUID("user-1");
        Pump(() => Delivered().Count() == 5 && !next.Normal.IsPosting);
        // Runs one more frame after the answer, since it is the frame that brings the file up to
        // date; with an empty queue the file is removed.
        Runtime.Step(Dt);
        Assert.False(Utils.IsSaveFileExist(TrackingManager.TRACKING_SAVE));
    }

    [Fact]
    public void Equal_events_of_one_millisecond_carry_their_own_numbers_in_the_json_and_keep_them_through_a_save()
    {
        // A clock that stands still gives both events the same timeInMs, leaving seq as the only
        // thing that tells them apart.
        Utils.Clock = new ManualTimeProvider();
        var manager = Manager();
        manager.SendEvent("coin", "5");
        manager.SendEvent("coin", "5");
        manager.SendCrossPromoEvent("impression_cross_promo", "a");
        var queued = manager.GetQueue().ToList();
        Assert.Equal(queued[0].timeInMs, queued[1].timeInMs);
        Assert.True(queued[1].seq > queued[0].seq && queued[0].seq > 0);
        // Both queues draw from one rising sequence, so numbers do not repeat across the two
        // endpoints.
        Assert.True(manager.XPromo.Queue.Single().seq > queued[1].seq);
        Assert.Contains("\"seq\":" + queued[0].seq, JsonRecords.ToJson(queued[0]));

        // Saved and read back (the next run), the numbers are those the backend already saw.
        Application.Quit();
        Runtime.Reset();
        var next = Manager();
        Assert.Equal(queued.Select(e => e.seq), next.GetQueue().Select(e => e.seq));
        next.SetVTUID("user-1");
        // A post that times out on a busy machine goes again: whatever the posts, they carry the same numbers.
        Pump(() => Posts().Count >= 1 && !next.Normal.IsSending);
        Assert.All(Posts(), post => Assert.Equal(queued.Select(e => e.seq), post.Select(e => e.seq)));
    }

    [Fact]
    public void Other_statuses_drop_the_batch()
    {
        var manager = Manager();
        manager.SetVTUID("user-1");
        // 204 is neither the 200 of a stored batch nor a status that is retried: after one post
        // the queue is empty.
        _status = 204;
        Record(manager, 5);
        Pump(() => Backend.Received.Count == 1 && !manager.Normal.IsSending);
        Assert.Empty(manager.GetQueue());
    }

    [Fact]
    public void The_queue_keeps_the_newest_3000_events()
    {
        var manager = Manager();
        // One event over the limit pushes out the oldest, e0, leaving e1 at the head. No user id
        // is set, so nothing leaves the queue by being sent.
        Record(manager, TrackingManager.MAX_QUEUE + 1);
        var queue = manager.GetQueue();
        Assert.Equal(TrackingManager.MAX_QUEUE, queue.Count);
        Assert.Equal("e1", queue.Peek().eventName);
    }

    [Fact]
    public void Events_of_a_closed_game_survive_in_the_saved_queue_and_reach_the_backend_next_run()
    {
        var manager = Manager();
        Record(manager, 3);
        // The window is simply closed: no trip to the background first.
        Application.Quit();
        Assert.True(Utils.IsSaveFileExist(TrackingManager.TRACKING_SAVE));

        Runtime.Reset();
        var next = Manager();
        Assert.Equal(new[] { "e0", "e1", "e2" }, next.GetQueue().Select(e => e.eventName));
        // Three events are fewer than a batch and no simulated time passes, yet they are posted:
        // events waiting from the last run do not sit out the countdown once the id is known.
        next.SetVTUID("user-1");
        Pump(() => Delivered().Count() == 3 && !next.Normal.IsSending);

        // Everything delivered, the next pause deletes the file.
        Runtime.SendApplicationPause(true);
        Assert.False(Utils.IsSaveFileExist(TrackingManager.TRACKING_SAVE));
    }

    [Fact]
    public void A_saved_queue_the_disk_will_not_give_back_is_neither_replaced_nor_deleted_and_is_taken_back_once_it_can_be_read()
    {
        Record(Manager(), 2, "old");
        Application.Quit();
        Runtime.Reset();
        var file = DataFile(TrackingManager.TRACKING_SAVE);
        var before = File.ReadAllBytes(file);
        TrackingManager next;
        // Held without sharing, the file can't be opened for reading: an I/O error, not damage.
        using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            next = Manager();
            Assert.Empty(next.GetQueue());
            Record(next, 1, "new");
            // A frame's end and a pause are both moments when the queue is saved, so each would
            // overwrite the old file if the failed read were taken for an empty queue.
            Runtime.Step(Dt);
            Runtime.SendApplicationPause(true);
            Runtime.SendApplicationPause(false);
        }
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Contains(Log.Errors, e => e.Contains("can't be read now"));

        Record(next, 1, "later");
        // With the file free again, one frame is enough to read it. The old events go ahead of
        // those recorded meanwhile, which keeps the order of recording.
        Runtime.Step(Dt);
        string[] all = ["old0", "old1", "new0", "later0"];
        Assert.Equal(all, next.GetQueue().Select(e => e.eventName));
        Application.Quit();
        Runtime.Reset();
        Assert.Equal(all, Manager().GetQueue().Select(e => e.eventName));
    }

    [Fact]
    public void A_damaged_saved_queue_is_ignored()
    {
        // Unlike a file that is merely held open, content that can't be parsed is given up: the
        // manager logs an error and starts with an empty queue.
        File.WriteAllBytes(DataFile(TrackingManager.TRACKING_SAVE), [0x00, 0x01, 0x00, 0x00, 0xFF, 0xFF]);
        Assert.Empty(Manager().GetQueue());
        Assert.NotEmpty(Log.Errors);
    }

    [Fact]
    public void Offline_sends_nothing_and_keeps_the_events()
    {
        Bridge.Online = false;
        var manager = Manager();
        manager.SetVTUID("user-1");
        Record(manager, 6);
        // Six events are enough to start a send, so this waits for the attempt to end before
        // checking that no request went out.
        Pump(() => !manager.Normal.IsSending);
        Assert.Empty(Backend.Received);
        Assert.Equal(6, manager.GetQueue().Count);
    }

    [Fact]
    public void Cross_promotion_events_use_their_own_endpoint_and_are_never_saved()
    {
        var manager = Manager();
        manager.SetVTUID("user-1");
        manager.SendCrossPromoEvent(EventsDef.IMPRESSION_CROSS_PROMO, "camp-1");
        // A single event is below the batch size, so it goes out only when the 10 s countdown
        // ends.
        Advance(10.1f);
        Pump(() => Posts("tracking/xpromo").Count == 1);
        Assert.Equal("camp-1", Posts("tracking/xpromo")[0][0].value);
        Assert.Empty(Backend.To("tracking/event"));
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(61, true)]
    public void Coming_back_after_a_long_pause_starts_a_new_session(int secondsAway, bool renewed)
    {
        var clock = new ManualTimeProvider();
        // Time away is measured on Utils.Clock, not on the frame clock, so the test moves this one
        // by hand between pause and resume. 30 s keeps the session and 61 s renews it.
        Utils.Clock = clock;
        var manager = Manager();
        var before = manager.SessionId;
        // The length of a GUID written with hyphens: 32 hex digits and 4 hyphens.
        Assert.Equal(36, before.Length);

        Runtime.SendApplicationPause(true);
        clock.Now = clock.Now.AddSeconds(secondsAway);
        Runtime.SendApplicationPause(false);

        Assert.Equal(renewed, manager.SessionId != before);
    }

    /// <summary>
    /// The value becomes the sum when it parses as a number; "abc" and the empty string give null,
    /// and the event is still logged.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData("abc", null)]
    [InlineData("", null)]
    public void Events_are_forwarded_to_the_social_app_events(string value, float? sum)
    {
        var manager = Manager();
        TrackingManager.FBAppActive(null);
        manager.SendEvent("loading_end", value);
        Assert.Equal(("loading_end", sum), SocialAppEvents.Logged.Single());
        Assert.Equal(1, SocialAppEvents.Activations);
    }
}
