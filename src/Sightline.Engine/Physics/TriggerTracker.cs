using nkast.Aether.Physics2D.Dynamics;

using SimWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Sightline.Engine.Physics;

// Which collider pairs touch through a trigger, step by step. Entries and exits are found by comparing the pairs
// of one step with those of the step before, so an object that stays inside is announced once.
internal sealed class TriggerTracker
{
    private const string EnterMessage = "OnTriggerEnter";
    private const string ExitMessage = "OnTriggerExit";

    // PERF: two pair tables swapped every step and one event list, all reused: no allocation once warm.
    private Dictionary<(int, int), (Collider A, Collider B)> _current = new(64);
    private Dictionary<(int, int), (Collider A, Collider B)> _previous = new(64);
    private readonly List<(bool Enter, Collider A, Collider B)> _events = new(16);

    public void Clear()
    {
        _current.Clear();
        _previous.Clear();
        _events.Clear();
    }

    public void Collect(SimWorld sim)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        // PERF: the contact list walked by its links; its enumerator would be allocated every step.
        var head = sim.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled)
                continue;
            var fa = contact.FixtureA;
            var fb = contact.FixtureB;
            if (!fa.IsSensor && !fb.IsSensor)
                continue;
            if (fa.Tag is not Collider a || fb.Tag is not Collider b || a == b)
                continue;
            if (a.InstanceId > b.InstanceId)
                (a, b) = (b, a);
            _current.TryAdd((a.InstanceId, b.InstanceId), (a, b));
        }
        foreach (var (key, pair) in _current)
        {
            if (!_previous.ContainsKey(key))
                _events.Add((true, pair.A, pair.B));
        }
        foreach (var (key, pair) in _previous)
        {
            if (!_current.ContainsKey(key))
                _events.Add((false, pair.A, pair.B));
        }
    }

    /// <summary>Calls the behaviours of both sides of every entry and exit, in the order they happened.</summary>
    public void Deliver()
    {
        // Handlers may enable, disable or destroy colliders; they only change what the next step sees.
        for (var i = 0; i < _events.Count; i++)
        {
            var (enter, a, b) = _events[i];
            // A collider that went away (disabled, destroyed) leaves without a word.
            if (!enter && (!a.Registered || !b.Registered))
                continue;
            var message = enter ? EnterMessage : ExitMessage;
            Send(a, message, b);
            Send(b, message, a);
        }
        _events.Clear();
    }

    private static void Send(Collider receiver, string message, Collider other)
    {
        if (receiver.IsDestroyed)
            return;
        var go = receiver.GameObject;
        Messages.Send(go, message, other);
        var body = receiver.Owner;
        if (body != null && body.GameObject != go && !body.IsDestroyed)
            Messages.Send(body.GameObject, message, other);
    }
}
