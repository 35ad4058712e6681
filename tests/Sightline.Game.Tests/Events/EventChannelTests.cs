/*
 * Checks event channels: assets that pass a raised value to the listener components subscribed to
 * them, and dispatchers that raise them. Listeners subscribe when enabled and unsubscribe when
 * disabled or destroyed. Each test records who heard which value, in order, and so covers changes
 * to the subscriptions between raises and in the middle of one.
 */
using Sightline.Engine;
using Sightline.Game.Events;
using Sightline.Game.Tests.Foundation;

namespace Sightline.Game.Tests.Events;

public sealed class EventChannelTests : IDisposable
{
    private readonly List<string> _heard = new();

    public EventChannelTests()
    {
        Runtime.Reset();
        // Static state shared with other tests, so Dispose has to switch it off again.
        Runtime.ThrowExceptions = true;
    }

    public void Dispose()
    {
        Runtime.ThrowExceptions = false;
        Runtime.Reset();
    }

    /// <summary>
    /// Adds a listener that records its name and the value, such as "A1", and then runs the
    /// optional extra step. The object is inactive while the component is set up, because
    /// subscribing happens on enabling and needs the channel to be assigned by then.
    /// </summary>
    private IntEventListener Listen(IntEvent channel, string name, Action<IntEventListener, int>? also = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var listener = go.AddComponent<IntEventListener>();
        listener.Event = channel;
        listener.Response.AddListener(v =>
        {
            _heard.Add(name + v);
            also?.Invoke(listener, v);
        });
        go.SetActive(true);
        return listener;
    }

    [Fact]
    public void Listeners_hear_a_raise_latest_subscriber_first()
    {
        var channel = ScriptableObject.CreateInstance<IntEvent>();
        channel.Raise(0); // nobody listens yet: nothing happens
        Listen(channel, "A");
        Listen(channel, "B");
        Listen(channel, "C");

        channel.Raise(1);

        Assert.Equal(["C1", "B1", "A1"], _heard);
    }

    [Fact]
    public void Enabling_again_without_disabling_keeps_one_subscription()
    {
        var channel = ScriptableObject.CreateInstance<IntEvent>();
        var listener = Listen(channel, "A");

        // Three ways to subscribe a second time: activating an active object, enabling an enabled
        // component, and registering directly.
        listener.GameObject.SetActive(true);
        listener.Enabled = true;
        channel.RegisterListener(listener);
        channel.Raise(1);

        Assert.Single(channel.eventListeners);
        Assert.Equal(["A1"], _heard);
    }

    [Fact]
    public void Disabling_or_destroying_a_listener_unsubscribes_it()
    {
        var channel = ScriptableObject.CreateInstance<IntEvent>();
        var a = Listen(channel, "A");
        var b = Listen(channel, "B");
        var c = Listen(channel, "C");

        // Three ways to leave: a deactivated object, a disabled component and a destroyed object.
        // Nobody is left to hear 1, and only A comes back for 2.
        a.GameObject.SetActive(false);
        b.Enabled = false;
        Sightline.Engine.Object.DestroyImmediate(c.GameObject);
        channel.Raise(1);
        a.GameObject.SetActive(true);
        channel.Raise(2);

        Assert.Equal(["A2"], _heard);
        Assert.Equal([a], channel.eventListeners);
    }

    [Fact]
    public void A_listener_that_leaves_while_notified_does_not_make_others_miss_the_raise()
    {
        var channel = ScriptableObject.CreateInstance<IntEvent>();
        Listen(channel, "A");
        // C and B are told first and both leave during their own call. A comes after them and must
        // still hear 1.
        Listen(channel, "B", (self, _) => self.GameObject.SetActive(false));
        Listen(channel, "C", (self, _) => channel.UnregisterListener(self));

        channel.Raise(1);
        channel.Raise(2);

        Assert.Equal(["C1", "B1", "A1", "A2"], _heard);
    }

    [Fact]
    public void A_raise_reaches_each_listener_present_at_its_start_at_most_once()
    {
        var channel = ScriptableObject.CreateInstance<IntEvent>();
        IntEventListener? a = null, late = null;
        a = Listen(channel, "A");
        // B's response unsubscribes A (not yet reached) and C (already told); then a new listener joins.
        IntEventListener? c = null;
        Listen(channel, "B", (_, v) =>
        {
            // Only the first raise changes the subscriptions; the second shows the outcome.
            if (v != 1)
                return;
            channel.UnregisterListener(a);
            channel.UnregisterListener(c!);
            late ??= Listen(channel, "D");
        });
        c = Listen(channel, "C");

        // Order of the first raise: C hears it, B hears it and removes both others, A is gone
        // before its turn, and D joined too late for this value. The second raise reaches D, the
        // newest, and then B.
        channel.Raise(1);
        channel.Raise(2);

        Assert.Equal(["C1", "B1", "D2", "B2"], _heard);
    }

    [Fact]
    public void A_dispatcher_raises_its_channel_and_without_one_ignores_the_trigger()
    {
        var channel = ScriptableObject.CreateInstance<FloatEvent>();
        var heard = new List<float>();
        var listenerObject = new GameObject("listener");
        // Inactive until the channel is assigned, for the same reason as in Listen.
        listenerObject.SetActive(false);
        var listener = listenerObject.AddComponent<FloatEventListener>();
        listener.Event = channel;
        listener.Response.AddListener(heard.Add);
        listenerObject.SetActive(true);
        var dispatcher = new GameObject("button").AddComponent<FloatEventDispatcher>();

        // With no channel set this must not throw, and the 1 is not delivered later once a channel
        // is there.
        dispatcher.OnTriggerEvent(1f);
        dispatcher.RaiseEvent = channel;
        dispatcher.OnTriggerEvent(2.5f);

        Assert.Equal([2.5f], heard);
    }
}
