using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Sightline.Engine.Physics;

/// <summary>
/// A shape in the ground plane on its object's layer. It rides on the nearest enabled <see cref="Rigidbody"/> of
/// its object or a parent; without one it is static and follows its transform. A trigger volume pushes nothing
/// and tells the behaviours of both objects when something enters ("OnTriggerEnter(Collider other)") and leaves
/// ("OnTriggerExit(Collider other)").
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.2f;
    private float _bounciness;

    // Built state, owned by PhysicsWorld.
    internal Body? SimBody;
    internal bool OwnsSimBody;
    internal Rigidbody? Owner;
    internal readonly List<Fixture> Fixtures = new(1);
    internal int BuiltLayer = -1;
    internal int FilterMask;
    internal bool Registered;
    internal bool Dirty;
    internal Pose LastPose;
    internal long SyncedAt = -1;
    internal bool Parked;
    internal bool ParkedStale;

    /// <summary>A volume that reports entries instead of pushing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => Change(ref _isTrigger, value);
    }

    /// <summary>The shape's centre in its object's space (x and z).</summary>
    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    public float Friction
    {
        get => _friction;
        set => Change(ref _friction, value);
    }

    public float Bounciness
    {
        get => _bounciness;
        set => Change(ref _bounciness, value);
    }

    /// <summary>The body the shape rides on, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            Physics.World.EnsureBuilt();
            return Owner;
        }
    }

    /// <summary>True when the ground point lies inside the shape.</summary>
    public bool ContainsPoint(Vector3 point) => Physics.World.ContainsPoint(this, point);

    protected override void OnEnable()
    {
        base.OnEnable();
        Physics.World.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Physics.World.Remove(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Physics.World.Forget(this);
    }

    /// <summary>The shape's convex pieces in the body's space.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<Shape> into);

    /// <summary>Call after a shape setting changed, so that the shape is built again before the next step or query.</summary>
    protected void ShapeChanged()
    {
        if (Registered)
            Physics.World.MarkDirty(this);
    }

    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        ShapeChanged();
    }
}
