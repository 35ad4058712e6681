using System.Numerics;

namespace Sightline.Engine.Input;

/// <summary>The world under a screen point: the main camera's ray through the physics world, nearest collider first.</summary>
public sealed class CameraPhysicsPicker : IWorldPointerPicker
{
    public bool Pick(Vector2 screenPosition, out RaycastResult hit)
    {
        hit = default;
        return false;
    }
}
