using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Sightline.Engine.Physics;

/// <summary>
/// A body in the ground plane carrying the colliders of its object and children. Dynamic bodies are moved by the
/// simulation and write their place back to the transform (the transform's y is left alone); kinematic and
/// static bodies follow their transform (a kinematic body given a velocity carries its transform along). Moving a dynamic body's transform from game code places the body there.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private RigidbodyType _type = RigidbodyType.Dynamic;
    private bool _detectCollisions = true;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;

    internal Body? SimBody;
    internal Pose LastPose;
    internal long SyncedAt = -1;
    internal bool Parked;
    internal bool Registered;

    public RigidbodyType BodyType
    {
        get => _type;
        set
        {
            if (_type == value)
                return;
            _type = value;
            Physics.World.Refresh(this);
        }
    }

    /// <summary>Switches between kinematic (led by the transform) and dynamic (led by the simulation).</summary>
    public bool IsKinematic
    {
        get => _type == RigidbodyType.Kinematic;
        set => BodyType = value ? RigidbodyType.Kinematic : RigidbodyType.Dynamic;
    }

    /// <summary>When off, the body's colliders push nothing and enter no trigger; queries still find them.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value)
                return;
            _detectCollisions = value;
            Physics.World.Refresh(this);
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The mass of the body on '{Name}' must be a finite number > 0.");
            _mass = value;
            Physics.World.Refresh(this);
        }
    }

    /// <summary>Linear damping: the share of speed lost per second, roughly.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The drag of the body on '{Name}' must be a finite number >= 0.");
            _drag = value;
            if (SimBody != null)
                SimBody.LinearDamping = value;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The angular drag of the body on '{Name}' must be a finite number >= 0.");
            _angularDrag = value;
            if (SimBody != null)
                SimBody.AngularDamping = value;
        }
    }

    /// <summary>Keeps the body from turning (characters turn themselves).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (SimBody != null)
                SimBody.FixedRotation = value;
        }
    }

    /// <summary>Ground velocity (x, 0, z) in units per second.</summary>
    [NotSerialized]
    public Vector3 Velocity
    {
        get
        {
            var body = Physics.World.BodyOf(this);
            return body == null ? Vector3.Zero : GroundPlane.ToWorld(body.LinearVelocity, 0f);
        }
        set
        {
            var body = Physics.World.BodyOf(this);
            if (body == null || _type == RigidbodyType.Static)
                return;
            body.LinearVelocity = GroundPlane.ToSim(value);
            body.Awake = true;
        }
    }

    /// <summary>Turning speed in degrees per second, clockwise seen from above (the way yaw grows).</summary>
    [NotSerialized]
    public float AngularVelocity
    {
        get
        {
            var body = Physics.World.BodyOf(this);
            return body == null ? 0f : -body.AngularVelocity * (180f / MathF.PI);
        }
        set
        {
            var body = Physics.World.BodyOf(this);
            if (body == null || _type == RigidbodyType.Static)
                return;
            body.AngularVelocity = GroundPlane.YawToAngle(value);
            body.Awake = true;
        }
    }

    /// <summary>The body's place as the simulation holds it (the transform's y kept).</summary>
    public Vector3 Position
    {
        get
        {
            var body = Physics.World.BodyOf(this);
            return body == null ? Transform.Position : GroundPlane.ToWorld(body.Position, Transform.Position.Y);
        }
    }

    /// <summary>Moves the body and its transform to a ground point (kinematic motion; teleports a dynamic body).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var body = Physics.World.BodyOf(this);
        if (body == null || _type != RigidbodyType.Dynamic)
            return;
        body.ApplyLinearImpulse(GroundPlane.ToSim(Physics.ToImpulse(force, mode, _mass)));
    }

    /// <summary>
    /// Pushes the body away from <paramref name="center"/> with <paramref name="force"/> fading linearly to nothing
    /// at <paramref name="radius"/> (ground distance to the body's centre). A body exactly at the centre is not pushed.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, ForceMode mode = ForceMode.Force)
    {
        var body = Physics.World.BodyOf(this);
        if (body == null || _type != RigidbodyType.Dynamic)
            return;
        Physics.World.Explode(body, _mass, force, GroundPlane.ToSim(center), radius, mode);
    }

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
}
