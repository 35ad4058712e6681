using System.Numerics;

namespace Sightline.Engine.Input;

/// <summary>Finds the world object under a screen point when no widget takes the pointer.</summary>
public interface IWorldPointerPicker
{
    bool Pick(Vector2 screenPosition, out RaycastResult hit);
}
