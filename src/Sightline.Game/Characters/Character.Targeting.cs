using Sightline.Engine;
using Sightline.Geometry;

namespace Sightline.Game.Characters;

public partial class Character
{
    public bool IsInWeaponRange(float distance) => distance < shootRange * shootRangeScale;

    /// <summary>Whether a direction lies within the firing half-angle around the facing.</summary>
    public bool IsInWeaponAngle(float angle) => MathF.Abs(Mathf.DeltaAngle(angle, direction)) < shootAngle;

    public float GetDistance(Character other) => Vec2.Distance(position, other.position);

    /// <summary>Whether <paramref name="other"/> is inside this character's view cone and not behind a wall.</summary>
    public bool IsInView(Character other, out float angle, out float distance)
    {
        angle = 0f;
        distance = 0f;
        if (!CanSee(other))
            return false;
        return IsPointInView(other.position, out angle, out distance);
    }

    /// <summary>
    /// Like <see cref="IsInView"/>, but toward where a walking target will be when a bullet of the given speed
    /// reaches it.
    /// </summary>
    public bool GetShootPrediction(Character other, out float angle, out float distance, float bulletSpeed)
    {
        angle = 0f;
        distance = 0f;
        if (!CanSee(other))
            return false;
        float d = Vec2.Distance(other.position, position);
        Vec2 v = other.GetMoveVector();
        float closing = bulletSpeed * bulletSpeed - v.SqrMagnitude;
        // A bullet no faster than the lead vector could never catch up: aim at the target itself.
        Vec2 aim = closing > 0f ? other.position + v * (d / MathF.Sqrt(closing)) : other.position;
        return IsPointInView(aim, out angle, out distance);
    }

    private bool CanSee(Character other) => fieldOfView != null && !other.IsInvisible() && !other.IsDead();

    private bool IsPointInView(Vec2 point, out float angle, out float distance)
    {
        if (MathUtils.IsSamePoint(point, position))
        {
            angle = direction;
            distance = 0f;
            return true;
        }
        Vec2 d = point - position;
        distance = d.Magnitude;
        angle = MathUtils.GetNormalizeAngle(d);
        return fieldOfView!.IsInView(angle, distance);
    }

    /// <summary>Strikes with the melee weapon when the target is in reach, else fires the gun.</summary>
    public void Shoot(float shootDirection, Character? target)
    {
        if (melee != null && target != null && GetDistance(target) <= melee.GetRange() && melee.Attack(target))
            return;
        isShooting = true;
        if (weapon != null && weapon.TryShoot(shootDirection))
            OnShoot();
    }
}
