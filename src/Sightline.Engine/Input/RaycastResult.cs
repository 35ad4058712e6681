using System.Numerics;

namespace Sightline.Engine.Input;

/// <summary>What a pointer is over: a widget (in screen pixels) or a world object (at a world point).</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Vector3 WorldPosition, float Distance, bool IsUI)
{
    public bool IsValid => GameObject is not null && !GameObject.IsDestroyed;
}
