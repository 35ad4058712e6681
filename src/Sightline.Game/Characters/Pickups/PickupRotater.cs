using Sightline.Engine;

namespace Sightline.Game.Characters.Pickups;

/// <summary>Turns a placed pickup about the vertical axis so that it catches the eye.</summary>
public sealed class PickupRotater : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 90f;

    protected override void Update()
    {
        base.Update();
        Transform.Rotation = Quat.Yaw(rotateSpeed * Time.DeltaTime) * Transform.Rotation;
    }
}
