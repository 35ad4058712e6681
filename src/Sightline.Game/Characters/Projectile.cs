using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Geometry;

namespace Sightline.Game.Characters;

/// <summary>
/// One bullet. It flies a straight horizontal line; each frame the segment it swept is tested against the
/// hittable colliders, and the nearest wall or living character of another side stops it. The visible bullet
/// leaves the muzzle and drifts onto the logical line, which starts at the shooter's own position.
/// </summary>
public sealed class Projectile : Behaviour
{
    public const float ADJUST_SPEED = 10.0f;
    public const int HIT_RESULT_MAX_SIZE = 100;

    // PERF: one pair of result buffers for every projectile; the queries never allocate.
    private static readonly Collider[] s_colliders = new Collider[HIT_RESULT_MAX_SIZE];
    private static readonly RaycastHit[] s_hits = new RaycastHit[HIT_RESULT_MAX_SIZE];

    public Transform? tip;
    public float maxLifeTime = 5f;
    public LayerMask hittableLayers = Physics.AllLayers;
    /// <summary>Sparks left where the projectile stopped; removed after <see cref="HIT_EFFECT_TIME"/>.</summary>
    public GameObject? hitEffect;

    public const float HIT_EFFECT_TIME = 1f;

    [NotSerialized] public Weapon? weapon;
    [NotSerialized] public Character? owner;
    [NotSerialized] public int damage;
    [NotSerialized] public float lifeTime;
    [NotSerialized] public Vector3 velocity;
    [NotSerialized] public Vector3 direction;
    [NotSerialized] public Vector3 position;
    [NotSerialized] public Vector3 basePosition;

    private bool _launched;
    private TrailRenderer? _trail;
    private bool _done;

    /// <summary>Launches the projectile from its weapon; <paramref name="basePosition"/> is the owner's position.</summary>
    public void Shoot(Weapon weapon, Vector3 basePosition)
    {
        this.weapon = weapon;
        owner = weapon.GetOwner();
        damage = weapon.GetDamage();
        lifeTime = 0f;
        direction = Transform.Forward with { Y = 0f };
        direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitX;
        position = Transform.Position;
        this.basePosition = new Vector3(basePosition.X, position.Y, basePosition.Z);
        velocity = direction * weapon.GetBulletSpeed();
        _launched = true;
        _done = false;
        // A reused bullet must not draw a streak from where it last flew.
        _trail ??= GetComponent<TrailRenderer>();
        _trail?.Clear();
        CheckPointCollision(this.basePosition);
    }

    protected override void Update()
    {
        base.Update();
        if (!_launched || _done)
            return;
        float dt = Time.DeltaTime;
        var step = velocity * dt;
        position += step;
        var last = basePosition;
        basePosition += step;
        position = Mathf.MoveTowards(position, basePosition, ADJUST_SPEED * dt);
        if (CheckRayCollision(last, basePosition))
            return;
        Transform.Position = position;
        lifeTime += dt;
        if (lifeTime >= maxLifeTime)
            Remove();
    }

    /// <summary>Tests the segment swept this frame; true when something stopped the projectile.</summary>
    public bool CheckRayCollision(Vector3 lastPosition, Vector3 pos)
    {
        if (_done)
            return true;
        if (MathUtils.IsSamePoint(new Vec2(lastPosition.X, lastPosition.Z), new Vec2(pos.X, pos.Z)))
            return CheckPointCollision(pos);
        var delta = pos - lastPosition;
        float length = delta.Length();
        int count = Physics.RaycastAll(lastPosition, delta / length, length, hittableLayers, s_hits);
        count = Math.Min(count, HIT_RESULT_MAX_SIZE);

        bool found = false;
        Character? best = null;
        Vector3 bestPoint = default;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var hit = s_hits[i];
            // Trigger volumes (the level's touch ground, pickups) are not in the way of a bullet.
            if (hit.Collider == null || hit.Collider.IsTrigger)
                continue;
            var c = hit.Collider.GetComponentInParent<Character>();
            if (c != null && !Counts(c))
                continue;
            float d = Vector3.DistanceSquared(hit.Point, lastPosition);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
                bestPoint = hit.Point;
                found = true;
            }
        }
        if (!found)
            return false;
        ProcessHit(best, bestPoint);
        return true;
    }

    /// <summary>Hits the nearest living character of another side whose body holds the logical position.</summary>
    public bool CheckPointCollision(Vector3 pos)
    {
        if (_done)
            return true;
        int count = Math.Min(Physics.OverlapPoint(basePosition, hittableLayers, s_colliders), HIT_RESULT_MAX_SIZE);
        Character? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var collider = s_colliders[i];
            var c = collider != null && !collider.IsTrigger ? collider.GetComponentInParent<Character>() : null;
            if (c == null || !Counts(c))
                continue;
            float d = Vector3.DistanceSquared(c.GetPosition3D(), pos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        if (best == null)
            return false;
        ProcessHit(best, pos);
        return true;
    }

    public void ProcessHit(Character? target, Vector3 hitPosition)
    {
        if (target != null && !target.IsDead())
        {
            Roles.PositionalSound.Play(Roles.PositionalSound.HIT, hitPosition);
            int dealt = target.TakeDamage(damage);
            if (dealt > 0 && owner != null && Alive(owner))
            {
                owner.OnDamage(target, dealt);
                if (target.IsDead())
                    owner.OnKill(target);
            }
        }
        if (hitEffect != null)
            PrefabPool.Release(PrefabPool.Spawn(hitEffect, hitPosition, Quaternion.Identity), HIT_EFFECT_TIME);
        Remove();
    }

    private bool Counts(Character c) => !c.IsDead() && (owner == null || c.side != owner.side);

    private void Remove()
    {
        _done = true;
        _launched = false;
        PrefabPool.Release(GameObject);
    }
}
