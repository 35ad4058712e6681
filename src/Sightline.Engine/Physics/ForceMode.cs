namespace Sightline.Engine.Physics;

/// <summary>How a push is read: a force over one fixed step, an acceleration over one step, an impulse or a velocity change.</summary>
public enum ForceMode
{
    Force,
    Acceleration,
    Impulse,
    VelocityChange,
}
