using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using SimTransform = nkast.Aether.Physics2D.Common.Transform;

using SimWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Sightline.Engine.Physics;

/// <summary>
/// The simulation behind <see cref="Physics"/>: the registered bodies and colliders, their shapes in the
/// Aether world, the transform sync, the fixed sub-steps and the trigger bookkeeping. One per runtime world.
/// </summary>
internal sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new(128);
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _dirty = new(64);
    private readonly List<Shape> _shapes = new(8);
    private readonly List<Collider> _subtree = new(8);
    private readonly TriggerTracker _triggers = new();
    private SimWorld _sim = NewSim();
    private float _accumulator;
    private int _staticSyncFrame = -1;

    public PhysicsWorld()
    {
        Rays = new RayQuery(this);
        Overlaps = new OverlapQuery(this);
    }

    public SimWorld Sim => _sim;

    public RayQuery Rays { get; }

    public OverlapQuery Overlaps { get; }

    public int ColliderCount => _colliders.Count;

    static PhysicsWorld()
    {
        // No swept (continuous) collision: walls are at least a cell thick and nothing moves fast enough to pass
        // one in a step (projectiles cast rays instead of flying bodies); the library's sweeps allocate on
        // every contact they look at.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
    }

    private static SimWorld NewSim() => new(AVec2.Zero);

    /// <summary>Forgets everything (the runtime world was thrown away, no hooks ran).</summary>
    public void Reset()
    {
        _sim = NewSim();
        _colliders.Clear();
        _bodies.Clear();
        _dirty.Clear();
        _triggers.Clear();
        _accumulator = 0f;
        _staticSyncFrame = -1;
    }

    // ---- registration -------------------------------------------------------------------------------------

    public void Add(Collider c)
    {
        if (c.Registered)
            return;
        c.Registered = true;
        _colliders.Add(c);
        if (c.Parked)
        {
            c.Parked = false;
            // Its body came back with its fixtures: nothing to build unless it changed while switched off.
            if (!c.ParkedStale && c.Owner is { Registered: true } owner && c.SimBody == owner.SimBody)
            {
                ApplyFilter(c);
                return;
            }
            DestroyShapes(c);
        }
        MarkDirty(c);
    }

    public void Remove(Collider c)
    {
        if (!c.Registered)
            return;
        c.Registered = false;
        _colliders.Remove(c);
        if (c.Dirty)
        {
            c.Dirty = false;
            _dirty.Remove(c);
        }
        // PERF: a collider switched off with its body on the same object (a pooled coin) keeps its fixtures on the
        // parked body, so taking the copy again builds nothing.
        if (c.Owner is { Parked: true } owner && c.SimBody == owner.SimBody && owner.GameObject == c.GameObject)
        {
            c.Parked = true;
            c.ParkedStale = false;
            return;
        }
        DestroyShapes(c);
    }

    /// <summary>A collider or body that goes for good lets go of what it kept parked.</summary>
    public void Forget(Collider c)
    {
        if (!c.Parked)
            return;
        c.Parked = false;
        DestroyShapes(c);
    }

    public void Forget(Rigidbody rb)
    {
        if (!rb.Parked)
            return;
        rb.Parked = false;
        if (rb.SimBody != null && rb.SimBody.World != null)
            _sim.Remove(rb.SimBody);
        rb.SimBody = null;
    }

    public void MarkDirty(Collider c)
    {
        if (c.Parked)
            c.ParkedStale = true;
        if (c.Dirty || !c.Registered)
            return;
        c.Dirty = true;
        _dirty.Add(c);
    }

    public void Add(Rigidbody rb)
    {
        if (rb.Registered)
            return;
        rb.Registered = true;
        if (rb.Parked && rb.SimBody is { } parked && parked.World == _sim)
        {
            Unpark(rb, parked);
            return;
        }
        rb.Parked = false;
        var body = new Body();
        rb.SimBody = body;
        rb.LastPose = Pose.Of(rb.Transform);
        rb.SyncedAt = Transform.Now;
        _sim.Add(body); // placed after it joins: a body outside a world cannot move
        body.SetTransform(new AVec2(rb.LastPose.X, rb.LastPose.Z), GroundPlane.YawToAngle(rb.LastPose.Yaw));
        _bodies.Add(rb);
        ApplySettings(rb);
        MarkSubtreeDirty(rb);
    }

    public void Remove(Rigidbody rb)
    {
        if (!rb.Registered)
            return;
        rb.Registered = false;
        _bodies.Remove(rb);
        if (!rb.IsDestroyed && !rb.GameObject.ActiveInHierarchy && rb.SimBody != null && OnlyOwnColliders(rb))
        {
            // PERF: its object switched off, not destroyed (a pooled coin): the body waits in the world, disabled, with its
            // fixtures, and comes back as it was.
            rb.Parked = true;
            rb.SimBody.Enabled = false;
            return;
        }
        foreach (var c in _colliders)
        {
            if (c.Owner != rb)
                continue;
            c.Fixtures.Clear(); // they go with the body
            c.SimBody = null;
            c.Owner = null;
            MarkDirty(c);
        }
        if (rb.SimBody != null)
            _sim.Remove(rb.SimBody);
        rb.SimBody = null;
        MarkSubtreeDirty(rb);
    }

    private void Unpark(Rigidbody rb, Body body)
    {
        rb.Parked = false;
        rb.LastPose = Pose.Of(rb.Transform);
        rb.SyncedAt = Transform.Now;
        body.Enabled = true;
        body.SetTransform(new AVec2(rb.LastPose.X, rb.LastPose.Z), GroundPlane.YawToAngle(rb.LastPose.Yaw));
        body.LinearVelocity = AVec2.Zero;
        body.AngularVelocity = 0f;
        _bodies.Add(rb);
        ApplySettings(rb);
        ApplyMass(rb);
    }

    // A body is parked only when every collider riding on it sits on its own object: those come back with it.
    private bool OnlyOwnColliders(Rigidbody rb)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Owner == rb && c.GameObject != rb.GameObject)
                return false;
        }
        return true;
    }

    /// <summary>A body setting changed: type, mass, collision switch.</summary>
    public void Refresh(Rigidbody rb)
    {
        if (!rb.Registered || rb.SimBody == null)
            return;
        ApplySettings(rb);
        foreach (var c in _colliders)
        {
            if (c.Owner == rb)
                ApplyFilter(c);
        }
        ApplyMass(rb);
    }

    public Body? BodyOf(Rigidbody rb)
    {
        if (!rb.Registered)
            return null;
        EnsureBuilt();
        return rb.SimBody;
    }

    private void MarkSubtreeDirty(Rigidbody rb)
    {
        _subtree.Clear();
        rb.GameObject.GetComponentsInChildren(true, _subtree);
        foreach (var c in _subtree)
            MarkDirty(c);
        _subtree.Clear();
    }

    private static void ApplySettings(Rigidbody rb)
    {
        var body = rb.SimBody!;
        body.BodyType = rb.BodyType switch
        {
            RigidbodyType.Kinematic => BodyType.Kinematic,
            RigidbodyType.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        body.LinearDamping = rb.Drag;
        body.AngularDamping = rb.AngularDrag;
        body.FixedRotation = rb.FreezeRotation;
        body.Awake = true;
    }

    private static void ApplyMass(Rigidbody rb)
    {
        var body = rb.SimBody;
        if (body != null && rb.BodyType == RigidbodyType.Dynamic && body.FixtureList.Count > 0)
            body.Mass = rb.Mass;
    }

    // ---- shapes -------------------------------------------------------------------------------------------

    /// <summary>Builds the shapes of colliders that are new or changed.</summary>
    public void EnsureBuilt()
    {
        if (_dirty.Count == 0)
            return;
        // Building may log and skip a broken collider, never stop the others.
        for (var i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.Dirty = false;
            if (c.Registered)
                Build(c);
        }
        _dirty.Clear();
    }

    private void Build(Collider c)
    {
        DestroyShapes(c);
        var owner = FindOwner(c);
        Body body;
        ShapeFrame frame;
        if (owner != null)
        {
            body = owner.SimBody!;
            frame = ShapeFrame.Between(owner.Transform, c.Transform, c.Center);
        }
        else
        {
            c.LastPose = Pose.Of(c.Transform);
            c.SyncedAt = Transform.Now;
            body = new Body { BodyType = BodyType.Static };
            _sim.Add(body);
            body.SetTransform(new AVec2(c.LastPose.X, c.LastPose.Z), GroundPlane.YawToAngle(c.LastPose.Yaw));
            c.OwnsSimBody = true;
            frame = ShapeFrame.Between(c.Transform, c.Transform, c.Center);
        }
        c.SimBody = body;
        c.Owner = owner;
        _shapes.Clear();
        try
        {
            c.BuildShapes(frame, _shapes);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Debug.LogError($"Collider '{c.Name}' has no usable shape: {e.Message}", c);
            _shapes.Clear();
        }
        foreach (var shape in _shapes)
        {
            var fixture = body.CreateFixture(shape);
            fixture.Tag = c;
            fixture.IsSensor = c.IsTrigger;
            fixture.Friction = c.Friction;
            fixture.Restitution = c.Bounciness;
            c.Fixtures.Add(fixture);
        }
        _shapes.Clear();
        ApplyFilter(c);
        if (owner != null)
        {
            ApplyMass(owner);
            body.Awake = true;
        }
    }

    private void DestroyShapes(Collider c)
    {
        if (c.OwnsSimBody && c.SimBody != null)
            _sim.Remove(c.SimBody);
        else if (c.SimBody != null && c.SimBody.World != null)
        {
            foreach (var f in c.Fixtures)
                c.SimBody.Remove(f);
            if (c.Owner != null)
                ApplyMass(c.Owner);
        }
        c.Fixtures.Clear();
        c.SimBody = null;
        c.OwnsSimBody = false;
        c.Owner = null;
        c.BuiltLayer = -1;
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Registered)
                return rb;
        }
        return null;
    }

    private static void ApplyFilter(Collider c)
    {
        var layer = c.GameObject.Layer;
        c.BuiltLayer = layer;
        var off = c.Owner != null && !c.Owner.DetectCollisions;
        var category = (Category)(1 << layer);
        c.FilterMask = off ? 0 : Physics.CollisionMaskOf(layer);
        // Triggers make no contacts in the library: the trigger tracker finds what touches them.
        var collidesWith = c.IsTrigger ? Category.None : (Category)c.FilterMask;
        foreach (var f in c.Fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = collidesWith;
        }
    }

    /// <summary>Layer collisions changed: every collider takes its filter again.</summary>
    public void RefilterAll()
    {
        foreach (var c in _colliders)
            ApplyFilter(c);
    }

    // ---- transforms and stepping --------------------------------------------------------------------------

    /// <summary>
    /// Moves bodies whose transforms game code moved since physics last saw them. Colliders without a body (walls,
    /// volumes) and layer changes are looked at by every step and by the first query of each frame, unless
    /// <paramref name="everything"/> asks for them now.
    /// </summary>
    public void SyncTransforms(bool everything = true)
    {
        EnsureBuilt();
        // PERF: a body or volume whose transform chain has not changed since its last sync is passed over without
        // working out its pose; one exact pose compare for the rest; the tree is touched only for what moved. Static colliders are
        // most of a level and hardly ever move, so queries look at them once a frame.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.Transform.ChangedSince(rb.SyncedAt))
                continue;
            rb.SyncedAt = Transform.Now;
            var pose = Pose.Of(rb.Transform);
            if (pose == rb.LastPose)
                continue;
            rb.LastPose = pose;
            var body = rb.SimBody!;
            body.SetTransform(new AVec2(pose.X, pose.Z), GroundPlane.YawToAngle(pose.Yaw));
            body.Awake = true;
        }
        if (!everything && _staticSyncFrame == Time.FrameCount)
            return;
        _staticSyncFrame = Time.FrameCount;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.GameObject.Layer != c.BuiltLayer)
                ApplyFilter(c);
            if (!c.OwnsSimBody || c.SimBody == null || !c.Transform.ChangedSince(c.SyncedAt))
                continue;
            c.SyncedAt = Transform.Now;
            var pose = Pose.Of(c.Transform);
            if (pose == c.LastPose)
                continue;
            c.LastPose = pose;
            c.SimBody.SetTransform(new AVec2(pose.X, pose.Z), GroundPlane.YawToAngle(pose.Yaw));
        }
    }

    /// <summary>Runs the fixed sub-steps that fit in <paramref name="dt"/> scaled seconds, then reports triggers.</summary>
    public void Step(float dt)
    {
        SyncTransforms();
        if (!(dt > 0f))
            return;
        var step = Physics.FixedTimeStep;
        _accumulator += dt;
        var steps = 0;
        // A small slack so that 0.1 s frames of 0.02 s steps make five steps, not four and a remainder.
        while (_accumulator >= step * 0.9999f && steps < Physics.MaxSubSteps)
        {
            _triggers.Collect(_sim, _colliders);
            _sim.Step(step);
            _accumulator -= step;
            steps++;
        }
        if (steps == Physics.MaxSubSteps && _accumulator >= step)
            _accumulator = 0f; // too far behind: drop the rest rather than spiral
        if (_accumulator < 0f)
            _accumulator = 0f;
        if (steps == 0)
            return;
        WriteBack();
        _triggers.Deliver();
    }

    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.SimBody!;
            if (rb.BodyType == RigidbodyType.Static)
                continue; // kinematic bodies move themselves only when given a velocity
            var t = rb.Transform;
            var pos = body.Position;
            var yaw = 0f;
            var turned = false;
            if (!rb.FreezeRotation)
            {
                yaw = GroundPlane.AngleToYaw(body.Rotation);
                var delta = MathF.Abs(((yaw - rb.LastPose.Yaw) % 360f + 540f) % 360f - 180f);
                turned = delta >= 1e-4f;
            }
            if (pos.X == rb.LastPose.X && pos.Y == rb.LastPose.Z && !turned)
                continue;
            t.Position = GroundPlane.ToWorld(pos, t.Position.Y);
            if (turned)
                t.Rotation = Quat.Yaw(yaw);
            rb.LastPose = Pose.Of(t);
            rb.SyncedAt = Transform.Now;
        }
    }

    // ---- helpers for queries and pushes -------------------------------------------------------------------

    public bool ContainsPoint(Collider c, System.Numerics.Vector3 point)
    {
        if (!c.Registered)
            return false;
        if (Physics.AutoSyncTransforms)
            SyncTransforms(everything: false);
        else
            EnsureBuilt();
        var p = GroundPlane.ToSim(point);
        foreach (var f in c.Fixtures)
        {
            if (f.TestPoint(ref p))
                return true;
        }
        return false;
    }

    public void Explode(Body body, float mass, float force, AVec2 center, float radius, ForceMode mode)
    {
        if (!(radius > 0f))
            return;
        var d = body.WorldCenter - center;
        var distance = d.Length();
        // A body right at the centre has no way out; it is left alone rather than pushed along an arbitrary axis.
        if (distance >= radius || distance < 1e-6f)
            return;
        var strength = force * (1f - distance / radius);
        var push = Physics.ToImpulse(new System.Numerics.Vector3(d.X / distance * strength, 0f, d.Y / distance * strength), mode, mass);
        body.ApplyLinearImpulse(GroundPlane.ToSim(push));
        body.Awake = true;
    }

    public void ExplodeAll(float force, AVec2 center, float radius, ForceMode mode)
    {
        EnsureBuilt();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.BodyType == RigidbodyType.Dynamic)
                Explode(rb.SimBody!, rb.Mass, force, center, radius, mode);
        }
    }

    /// <summary>True when a query may report this collider.</summary>
    public static bool Accepts(Collider? c, int layerMask) =>
        c != null && c.Registered && (layerMask & (1 << c.GameObject.Layer)) != 0 && (Physics.QueriesHitTriggers || !c.IsTrigger);

    public static SimTransform TransformOf(Fixture f)
    {
        f.Body.GetTransform(out var xf);
        return xf;
    }
}
