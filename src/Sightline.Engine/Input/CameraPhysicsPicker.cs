using System.Numerics;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;

namespace Sightline.Engine.Input;

/// <summary>
/// The world under a screen point: the main camera's ray meets the ground plane, and the colliders there are the
/// candidates. A collider with a pointer handler beats one without, a body that moves (a character) beats a
/// static one (the ground, a wall), so a tap on an enemy standing on the level's ground reaches the enemy. Moving
/// bodies with a handler stand <see cref="BodyHeight"/> tall: under a tilted camera a tap on a character's head
/// meets the ground behind its feet, so the ray is also tried at heights up the body.
/// </summary>
public sealed class CameraPhysicsPicker : IWorldPointerPicker
{
    private const float HeightStep = 0.25f;

    // PERF: one buffer for every pick; the physics query fills it without allocating.
    private readonly Collider[] _buffer = new Collider[16];

    /// <summary>The layers a pointer can pick.</summary>
    public int LayerMask { get; set; } = Physics.Physics.DefaultRaycastLayers;

    /// <summary>How tall a moving body with a pointer handler stands for a pick (0: its footprint only).</summary>
    public float BodyHeight { get; set; } = 1.1f;

    public bool Pick(Vector2 screenPosition, out RaycastResult hit)
    {
        hit = default;
        var camera = Camera.Main;
        if (camera == null)
            return false;
        var ray = camera.ScreenPointToRay(screenPosition);
        if (!ray.IntersectHorizontalPlane(0f, out var ground))
            return false;
        Collider? best = null;
        var bestScore = -1;
        for (var height = 0f; height <= BodyHeight + 1e-4f; height += HeightStep)
        {
            var at = ground;
            if (height > 0f)
            {
                if (!ray.IntersectHorizontalPlane(height, out var up))
                    break;
                at = new Vector3(up.X, 0f, up.Z);
            }
            var n = Physics.Physics.OverlapPoint(at, LayerMask, _buffer);
            for (var i = 0; i < n; i++)
            {
                var c = _buffer[i];
                _buffer[i] = null!;
                if (c == null || c.IsDestroyed)
                    continue;
                var handled = ExecuteEvents.GetEventHandler<IEventSystemHandler>(c.GameObject) != null;
                var moving = c.AttachedRigidbody != null;
                // Above the ground only a standing body counts: the floor and the walls are flat for a pick.
                if (height > 0f && !(handled && moving))
                    continue;
                var score = (handled ? 2 : 0) + (moving ? 1 : 0);
                if (score > bestScore)
                {
                    best = c;
                    bestScore = score;
                }
            }
        }
        if (best == null)
            return false;
        hit = new RaycastResult(best.GameObject, ground, Vector3.Distance(ray.Origin, ground), false);
        return true;
    }
}
