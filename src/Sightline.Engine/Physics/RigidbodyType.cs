namespace Sightline.Engine.Physics;

/// <summary>How a body moves: pushed by the simulation, led by its transform, or not at all.</summary>
public enum RigidbodyType
{
    Dynamic,
    Kinematic,
    Static,
}
