using nkast.Aether.Physics2D.Dynamics;
using SimTransform = nkast.Aether.Physics2D.Common.Transform;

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
    private readonly QueryReportFixtureDelegate _report;
    private Fixture? _probe;
    private SimTransform _probeTransform;

    public void Clear()
    {
        _current.Clear();
        _previous.Clear();
        _events.Clear();
    }

    public TriggerTracker() => _report = Report;

    /// <summary>
    /// Finds the pairs that touch through a trigger now, from the trigger colliders' own overlap tests, and
    /// records which pairs entered and left since the last call. Run before each simulation step, where the
    /// library would test its sensor contacts.
    /// </summary>
    public void Collect(SimWorld sim, List<Collider> colliders)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        // PERF: triggers make no library contacts (their filter lets nothing in); their overlaps are found here
        // through the broad phase with a stack-only shape test, where the library's test allocates every step.
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsTrigger || c.SimBody == null || !c.SimBody.Enabled)
                continue;
            for (var f = 0; f < c.Fixtures.Count; f++)
            {
                _probe = c.Fixtures[f];
                _probe.GetAABB(out var box, 0);
                _probeTransform = PhysicsWorld.TransformOf(_probe);
                sim.QueryAABB(_report, ref box);
            }
        }
        _probe = null;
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

    // One fixture the trigger's box meets: a pair when the library would have made a touching sensor contact.
    private bool Report(Fixture other)
    {
        var probe = _probe!;
        if (other.Tag is not Collider b || probe.Tag is not Collider a || a == b || other.Body == probe.Body)
            return true;
        var bodyA = probe.Body;
        var bodyB = other.Body;
        if (!bodyB.Enabled || bodyA.BodyType != BodyType.Dynamic && bodyB.BodyType != BodyType.Dynamic)
            return true;
        if ((a.FilterMask & (1 << b.BuiltLayer)) == 0 || (b.FilterMask & (1 << a.BuiltLayer)) == 0)
            return true;
        if (!ShapeOverlap.Test(probe.Shape, _probeTransform, other.Shape, PhysicsWorld.TransformOf(other)))
            return true;
        if (a.InstanceId > b.InstanceId)
            (a, b) = (b, a);
        _current.TryAdd((a.InstanceId, b.InstanceId), (a, b));
        return true;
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
