using System.Numerics;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;

namespace Sightline.Engine.Input;

/// <summary>
/// The world under a screen point: the main camera's ray meets the ground plane, and the colliders there are the
/// candidates. A collider with a pointer handler beats one without, a body that moves (a character) beats a
/// static one (the ground, a wall), so a tap on an enemy standing on the level's ground reaches the enemy.
/// </summary>
public sealed class CameraPhysicsPicker : IWorldPointerPicker
{
    // PERF: one buffer for every pick; the physics query fills it without allocating.
    private readonly Collider[] _buffer = new Collider[16];

    /// <summary>The layers a pointer can pick.</summary>
    public int LayerMask { get; set; } = Physics.Physics.DefaultRaycastLayers;

    public bool Pick(Vector2 screenPosition, out RaycastResult hit)
    {
        hit = default;
        var camera = Camera.Main;
        if (camera == null)
            return false;
        var ray = camera.ScreenPointToRay(screenPosition);
        if (!ray.IntersectHorizontalPlane(0f, out var ground))
            return false;
        var n = Physics.Physics.OverlapPoint(ground, LayerMask, _buffer);
        Collider? best = null;
        var bestScore = -1;
        for (var i = 0; i < n; i++)
        {
            var c = _buffer[i];
            _buffer[i] = null!;
            if (c == null || c.IsDestroyed)
                continue;
            var score = (ExecuteEvents.GetEventHandler<IEventSystemHandler>(c.GameObject) != null ? 2 : 0)
                        + (c.AttachedRigidbody != null ? 1 : 0);
            if (score > bestScore)
            {
                best = c;
                bestScore = score;
            }
        }
        if (best == null)
            return false;
        hit = new RaycastResult(best.GameObject, ground, Vector3.Distance(ray.Origin, ground), false);
        return true;
    }
}
