/*
 * Checks that a tracking event sent again is stored once, while real repeats still count. The
 * tests post batches through Send or the backend's own helpers, then compare the stored and
 * duplicate counts of each reply, and the store's totals, with worked-out numbers. Those totals
 * hold only because BackendTest gives each test a fresh database.
 */
using System.Text.Json.Nodes;
using Sightline.Backend.Contracts;
using Sightline.Backend.Storage;
using Sightline.Backend.Tests.Support;

namespace Sightline.Backend.Tests;

public abstract class TrackingTests(StoreKind kind) : BackendTest(kind)
{
    /// <summary>
    /// The outer class is abstract, so xUnit runs the inherited tests only through these nested
    /// classes, once for each database kind.
    /// </summary>
    public sealed class OnSqlite() : TrackingTests(StoreKind.Sqlite);
    public sealed class OnPostgres() : TrackingTests(StoreKind.Postgres);

    private const string USER = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Events(2) gives level_attempts_1 at 1_700_000_000_000 with level_01, and level_attempts_2 at
    /// 1_700_000_000_250 with level_02. Events in one batch all differ, and the same arguments give
    /// equal events again.
    /// </summary>
    private static JsonObject[] Events(int count, long start = 1_700_000_000_000) =>
        Enumerable.Range(0, count).Select(i => GameBodies.Event($"level_attempts_{i + 1}", start + i * 250, $"level_{i + 1:00}")).ToArray();

    /// <summary>
    /// The counts are those of this one post, not running totals. A refused post fails the test
    /// inside PostForJsonAsync, so an expected refusal has to be posted another way.
    /// </summary>
    private async Task<(int Stored, int Duplicates)> Send(string path, params JsonObject[] events)
    {
        var reply = await backend.PostForJsonAsync(path, GameBodies.Tracking(USER, events));
        return (reply["stored"]!.GetValue<int>(), reply["duplicates"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_batch_sent_again_after_a_lost_reply_is_stored_once()
    {
        var batch = Events(5);
        Assert.Equal((5, 0), await Send("/tracking/event", batch));
        Assert.Equal((0, 5), await Send("/tracking/event", batch));
        Assert.Equal(5, backend.Store.CountEvents(EventStream.NORMAL));
        // The comparison is ordered: the names must come back in the order of the batch.
        Assert.Equal(batch.Select(e => e["eventName"]!.GetValue<string>()), backend.Store.ListEventNames(EventStream.NORMAL));
    }

    [Fact]
    public async Task The_same_batch_arriving_many_times_at_once_is_stored_once()
    {
        // Concurrent posts share commits; the duplicate check must hold inside a group as well as across groups.
        var batch = GameBodies.Tracking(USER, Events(5));
        var replies = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => backend.PostForJsonAsync("/tracking/event", batch)));
        // Which post gets to store an event is left open, so only the sums are checked: 24 posts
        // of 5 events make 120, of which 5 are stored and 115 are duplicates.
        Assert.Equal(5, replies.Sum(r => r["stored"]!.GetValue<int>()));
        Assert.Equal(24 * 5 - 5, replies.Sum(r => r["duplicates"]!.GetValue<int>()));
        Assert.Equal(5, backend.Store.CountEvents(EventStream.NORMAL));
    }

    [Fact]
    public async Task Events_requeued_at_the_tail_and_cut_into_other_batches_are_still_stored_once()
    {
        // Seven queued: the first five are posted and the reply is lost, so they go back behind the other two
        // and leave as [6, 7, 1, 2, 3] and [4, 5].
        var queue = Events(7);
        // The counts are dropped here, as the game would never see this reply.
        await Send("/tracking/event", queue[..5]);
        // Events 6 and 7 are new and 1 to 3 are known, hence 2 stored and 3 duplicates in one
        // mixed batch.
        Assert.Equal((2, 3), await Send("/tracking/event", [queue[5], queue[6], queue[0], queue[1], queue[2]]));
        Assert.Equal((0, 2), await Send("/tracking/event", [queue[3], queue[4]]));
        Assert.Equal(7, backend.Store.CountEvents(EventStream.NORMAL));
    }

    [Fact]
    public async Task The_same_thing_twice_in_one_millisecond_counts_twice_but_a_resend_still_does_not()
    {
        var impression = GameBodies.Event("impression_cross_promo", 1_700_000_000_000, "vantry-tiny-tanks");
        // Equal events within one post count separately, so a check on content alone would wrongly
        // give (1, 1) here. The resend must then match both copies, not just one.
        Assert.Equal((2, 0), await Send("/tracking/xpromo", impression, impression));
        Assert.Equal((0, 2), await Send("/tracking/xpromo", impression, impression));
        Assert.Equal(2, backend.Store.CountEvents(EventStream.CROSS_PROMO));
    }

    [Fact]
    public async Task Equal_events_in_different_posts_are_told_apart_by_their_sequence_numbers()
    {
        // Two real coin pickups in the same millisecond, sent in two posts: both count.
        JsonObject Pickup(long seq)
        {
            var pickup = GameBodies.Event("coin", 1_700_000_000_000, "5");
            pickup["seq"] = seq;
            return pickup;
        }
        // The two posts differ only in seq, so that number alone makes the second pickup a new
        // event.
        Assert.Equal((1, 0), await Send("/tracking/event", Pickup(41)));
        Assert.Equal((1, 0), await Send("/tracking/event", Pickup(42)));
        // A post whose reply was lost comes again with the same numbers: stored once.
        Assert.Equal((0, 2), await Send("/tracking/event", Pickup(42), Pickup(41)));
        Assert.Equal(2, backend.Store.CountEvents(EventStream.NORMAL));

        // Without numbers (older games) the same two posts can't be told from a resend.
        var plain = GameBodies.Event("coin", 1_700_000_000_001, "5");
        // The time is one millisecond after the pickups, so this event equals none of those
        // already stored.
        Assert.Equal((1, 0), await Send("/tracking/event", plain));
        Assert.Equal((0, 1), await Send("/tracking/event", plain));

        // Posted directly because Send would fail on the 400 expected for a negative number.
        using var negative = await backend.PostAsync("/tracking/event", GameBodies.Tracking(USER, Pickup(-1)));
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, negative.StatusCode);
    }

    [Fact]
    public async Task The_two_queues_and_different_users_are_kept_apart()
    {
        var click = GameBodies.Event("clicked_cross_promo", 5, "vantry-rooftop-run");
        await Send("/tracking/event", click);
        await Send("/tracking/xpromo", click);
        // Send always posts as USER, so the second user's body is built here.
        var otherUser = await backend.PostForJsonAsync("/tracking/event", GameBodies.Tracking("another-user", click));

        Assert.Equal(1, otherUser["stored"]!.GetValue<int>());
        // The same click went out three times: NORMAL holds one for each user, and CROSS_PROMO
        // holds USER's other one.
        Assert.Equal(2, backend.Store.CountEvents(EventStream.NORMAL));
        Assert.Equal(1, backend.Store.CountEvents(EventStream.CROSS_PROMO));
    }
}
