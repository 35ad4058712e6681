using System.Numerics;

namespace Sightline.Engine.Physics;

/// <summary>
/// Queries and settings of the ground-plane physics. Positions are world points; only x and z count (a ray keeps
/// its origin's height in the hit points). Queries write into the caller's buffers and allocate nothing. The
/// simulation steps at <see cref="FixedTimeStep"/> in scaled time, before the frame's updates.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    private static readonly int[] CollisionMasks = NewMatrix();
    private static float _fixedTimeStep = 0.02f;
    private static int _maxSubSteps = 8;
    private static PhysicsWorld? _world;

    internal static PhysicsWorld World => _world ??= new PhysicsWorld();

    /// <summary>Seconds of one simulation step.</summary>
    public static float FixedTimeStep
    {
        get => _fixedTimeStep;
        set => _fixedTimeStep = value is > 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step is more than 0 and at most 1 second.");
    }

    /// <summary>Most steps in one frame; a longer frame drops the rest instead of falling further behind.</summary>
    public static int MaxSubSteps
    {
        get => _maxSubSteps;
        set => _maxSubSteps = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one step per frame.");
    }

    /// <summary>When true (the default), ray casts and overlaps hit trigger volumes too.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// When true (the default), a query first brings bodies to where game code moved their transforms; colliders
    /// without a body are brought along by the first query of a frame (call <see cref="SyncTransforms"/> after
    /// moving a wall mid-frame).
    /// </summary>
    public static bool AutoSyncTransforms { get; set; } = true;

    /// <summary>A ray is never longer than this.</summary>
    public static float MaxRayDistance => 100000f;

    // ---- rays ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Every collider of <paramref name="layerMask"/> on the ray, nearest first, one hit per collider, at most the
    /// buffer's length (the nearest ones). Colliders that contain the origin are not hit.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RaycastHit[] buffer) =>
        World.Rays.CastAll(origin, direction, maxDistance, layerMask, buffer);

    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, RaycastHit[] buffer) =>
        RaycastAll(origin, direction, maxDistance, DefaultRaycastLayers, buffer);

    /// <summary>The nearest collider of <paramref name="layerMask"/> on the ray.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Rays.CastFirst(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>True when something of <paramref name="layerMask"/> lies between the two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        return Raycast(start, d, out hit, MathF.Sqrt(d.X * d.X + d.Z * d.Z), layerMask);
    }

    // ---- overlaps -----------------------------------------------------------------------------------------

    /// <summary>The colliders of <paramref name="layerMask"/> that contain the ground point, each once.</summary>
    public static int OverlapPoint(Vector3 point, int layerMask, Collider[] buffer) => World.Overlaps.Point(point, layerMask, buffer);

    /// <summary>The colliders of <paramref name="layerMask"/> that touch the disc, each once.</summary>
    public static int OverlapCircle(Vector3 center, float radius, int layerMask, Collider[] buffer) =>
        World.Overlaps.Circle(center, radius, layerMask, buffer);

    // ---- pushes -------------------------------------------------------------------------------------------

    /// <summary>Pushes every dynamic body within <paramref name="radius"/> away from the centre, fading to nothing at the radius.</summary>
    public static void AddExplosionForce(float force, Vector3 center, float radius, ForceMode mode = ForceMode.Force) =>
        World.ExplodeAll(force, GroundPlane.ToSim(center), radius, mode);

    internal static Vector3 ToImpulse(Vector3 value, ForceMode mode, float mass) => mode switch
    {
        ForceMode.Force => value * _fixedTimeStep,
        ForceMode.Acceleration => value * (_fixedTimeStep * mass),
        ForceMode.Impulse => value,
        _ => value * mass,
    };

    // ---- layers and sync ----------------------------------------------------------------------------------

    /// <summary>Stops (or restarts) bodies on two layers from pushing each other and entering each other's triggers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            CollisionMasks[layer1] &= ~(1 << layer2);
            CollisionMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            CollisionMasks[layer1] |= 1 << layer2;
            CollisionMasks[layer2] |= 1 << layer1;
        }
        World.RefilterAll();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (CollisionMasks[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>Every layer collides with every layer again.</summary>
    public static void ResetLayerCollisions()
    {
        Array.Fill(CollisionMasks, AllLayers);
        World.RefilterAll();
    }

    internal static int CollisionMaskOf(int layer) => CollisionMasks[layer];

    /// <summary>Brings bodies to where game code moved their transforms (queries do it themselves by default).</summary>
    public static void SyncTransforms() => World.SyncTransforms(everything: true);

    /// <summary>Runs the simulation for <paramref name="dt"/> scaled seconds; the frame loop calls it, tests may too.</summary>
    public static void Simulate(float dt) => World.Step(dt);

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0..31.");
    }

    private static int[] NewMatrix()
    {
        var m = new int[32];
        Array.Fill(m, AllLayers);
        return m;
    }
}
