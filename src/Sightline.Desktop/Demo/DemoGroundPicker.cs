/*
 * Answers pointer queries by geometry alone: the camera ray is cut with the plane y = 0, and a
 * point within the given rectangle is reported as a hit on the ground object.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Input;
using Camera = Sightline.Engine.Rendering.Camera;

namespace Sightline.Desktop.Demo;

/// <summary>Finds the ground under a screen point by meeting the main camera's ray with the floor plane.</summary>
public sealed class DemoGroundPicker(GameObject ground, Vector2 min, Vector2 max) : IWorldPointerPicker
{
    public bool Pick(Vector2 screenPosition, out RaycastResult hit)
    {
        hit = default;
        var camera = Camera.Main;
        if (camera == null || ground.IsDestroyed)
            return false;
        var ray = camera.ScreenPointToRay(screenPosition);
        if (!ray.IntersectHorizontalPlane(0f, out var point))
            return false;
        // The rectangle's Y holds world Z. Its edges count as inside: with a maximum of 8, z = 8
        // hits and 8.1 misses.
        if (point.X < min.X || point.X > max.X || point.Z < min.Y || point.Z > max.Y)
            return false;
        hit = new RaycastResult(ground, point, Vector3.Distance(ray.Origin, point), false);
        return true;
    }
}
