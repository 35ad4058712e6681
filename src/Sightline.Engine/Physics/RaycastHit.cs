using System.Numerics;

namespace Sightline.Engine.Physics;

/// <summary>
/// One collider met by a ray: the world point (at the ray's height), the surface normal in the ground plane,
/// the ground distance from the ray's origin and the collider.
/// </summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform? Transform => Collider?.Transform;
}
