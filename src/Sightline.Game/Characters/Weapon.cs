/*
 * Turns a fire request into a sound, a muzzle flash and projectiles, paced by a cooldown. Init has
 * to run first: it stores the owner and the context and has UpdateParams copy the stats out of
 * that context. Update counts delayTimer down and raises canShoot; TryShoot checks that flag,
 * calls Shoot, then lowers it and restarts the timer. Shoot itself checks no cooldown.
 * AddPoolNeeds works from the same cycle time to estimate how many pooled objects steady fire
 * keeps in use.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Audio;
using Sightline.Game.Characters.Roles;
using Sightline.Game.Contexts;
using Random = Sightline.Engine.Random;

namespace Sightline.Game.Characters;

/// <summary>
/// A character's gun: a fire cycle scaled by the owner's fire rate, one or more projectiles per shot with a
/// random sideways deviation, a muzzle flash, and an optional change of the carrier's walking speed.
/// </summary>
public sealed class Weapon : Behaviour
{
    /// <summary>
    /// Sideways offset per unit of spread or inaccuracy, measured against a forward vector of
    /// length 1: a combined 5 gives at most 0.2, about 11 degrees.
    /// </summary>
    public const float SPREAD_SCALE = 0.04f;
    public const float SPREAD_MOVE_SCALE = 0.2f;
    public const float MUZZLE_FLASH_TIME = 1f;
    public const SoundIDs SFX_SHOOT = SoundIDs.SFX_SHOOT;

    /// <summary>The muzzle point.</summary>
    public Transform? barrelDummy;
    /// <summary>Template of one projectile.</summary>
    public GameObject? projectile;
    public GameObject? muzzleFlash;

    [NotSerialized] public int damage;
    [NotSerialized] public float shootRange;
    [NotSerialized] public float bulletSpeed;
    [NotSerialized] public float cycleTime;
    [NotSerialized] public int bullets = 1;
    [NotSerialized] public float spread;
    [NotSerialized] public float inaccuracyStand;
    [NotSerialized] public float inaccuracyMove;
    [NotSerialized] public float speedBoost;
    [NotSerialized] public float penetration;
    [NotSerialized] public int range;
    [NotSerialized] public float rangeModifier;

    [NotSerialized] public bool canShoot;
    [NotSerialized] public float delayTimer;
    [NotSerialized] public Character? owner;
    [NotSerialized] public string type = "";
    [NotSerialized] public Context? context;
    [NotSerialized] public CharacterBooster? speedBooster;

    public void Init(Character character, string type, Context context)
    {
        owner = character;
        this.type = type;
        this.context = context;
        // Has to come before the booster check below, which reads the speedBoost filled in here.
        UpdateParams();
        // PERF: the flashes a shot hangs on the muzzle (released ones stay there until taken) find room there.
        if (muzzleFlash != null)
            (barrelDummy != null ? barrelDummy : Transform).EnsureChildCapacity(16);
        // Cleared first, so after a repeated Init with a speedBoost of 0 GetSpeedBooster returns
        // null instead of the earlier booster.
        speedBooster = null;
        if (speedBoost != 0f)
        {
            speedBooster = new CharacterBooster();
            speedBooster.Init(character, -1f, Character.ATTRIBUTE_SPEED, 0f, speedBoost, "");
        }
    }

    /// <summary>
    /// Copies the stats from the context again; without a context the fields keep their values. A
    /// missing key reads as 0, except bullets, which falls back to 1. The speed booster is built in
    /// Init only, not here.
    /// </summary>
    public void UpdateParams()
    {
        if (context == null)
            return;
        damage = context.GetValueOrElse("damage", 0);
        shootRange = context.GetValueOrElse("shootRange", 0f);
        bulletSpeed = context.GetValueOrElse("bulletSpeed", 0f);
        cycleTime = context.GetValueOrElse("cycleTime", 0f);
        bullets = context.GetValueOrElse("bullets", 1);
        spread = context.GetValueOrElse("spread", 0f);
        inaccuracyStand = context.GetValueOrElse("inaccuracyStand", 0f);
        inaccuracyMove = context.GetValueOrElse("inaccuracyMove", 0f);
        speedBoost = context.GetValueOrElse("speedBoost", 0f);
        penetration = context.GetValueOrElse("penetration", 0f);
        range = context.GetValueOrElse("range", 0);
        rangeModifier = context.GetValueOrElse("rangeModifier", 0f);
    }

    /// <summary>
    /// Starts not ready but with no wait left, so the first Update makes the weapon ready.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        delayTimer = 0f;
        canShoot = false;
    }

    protected override void Update()
    {
        base.Update();
        // The timer rests while the weapon is ready, so idle time earns no extra shots.
        if (canShoot)
            return;
        delayTimer -= Time.DeltaTime;
        if (delayTimer <= 0f)
            canShoot = true;
    }

    /// <summary>
    /// Fires only when the cooldown is over; false means that nothing was spawned or played.
    /// </summary>
    public bool TryShoot(float direction)
    {
        if (!canShoot)
            return false;
        Shoot(direction);
        canShoot = false;
        // A higher fire rate shortens the wait: a cycleTime of 0.6 with a scale of 2 gives 0.3
        // seconds. Without an owner the scale is 1.
        delayTimer = cycleTime / (owner != null ? owner.fireRateScale : 1f);
        return true;
    }

    public void Shoot(float direction)
    {
        var muzzle = barrelDummy != null ? barrelDummy : Transform;
        var m = muzzle.Position;
        PositionalSound.Play(SFX_SHOOT, m);
        if (muzzleFlash != null)
            PrefabPool.Release(PrefabPool.Spawn(muzzleFlash, m, muzzle.Rotation, muzzle), MUZZLE_FLASH_TIME);
        // Sound and flash need neither of these, so they have already played when the shot ends
        // here.
        if (projectile == null || owner == null)
            return;
        var basePosition = owner.GetPosition3D();
        for (int i = 0; i < bullets; i++)
        {
            // Drawn anew for each projectile, so the bullets of one shot fan out instead of
            // sharing a line.
            var d = GetShootDirectionWithinSpread(direction);
            var go = PrefabPool.Spawn(projectile, m, Quat.LookRotation(d));
            go.GetComponent<Projectile>()?.Shoot(this, basePosition);
        }
    }

    /// <summary>Seconds a projectile of one shooter is counted in the air, for readying the pools.</summary>
    public const float PROJECTILE_FLIGHT_TIME = 1.5f;

    /// <summary>Adds the copies this weapon's shots need ready (projectiles, flashes, hit sparks) to <paramref name="needs"/>.</summary>
    public void AddPoolNeeds(Dictionary<GameObject, int> needs)
    {
        ArgumentNullException.ThrowIfNull(needs);
        // The floor of 0.05 seconds keeps the divisions below finite when cycleTime is 0 and
        // limits the counts for very fast weapons.
        var cycle = MathF.Max(cycleTime / (owner != null ? owner.fireRateScale : 1f), 0.05f);
        var perShot = Math.Max(bullets, 1);
        if (muzzleFlash != null)
            Need(needs, muzzleFlash, (int)MathF.Ceiling(MUZZLE_FLASH_TIME / cycle) + 1);
        if (projectile == null)
            return;
        // Shots within one flight time, plus one for overlap, times the projectiles per shot: a
        // cycle of 0.5 with 3 bullets gives 3 * (3 + 1) = 12.
        Need(needs, projectile, perShot * ((int)MathF.Ceiling(PROJECTILE_FLIGHT_TIME / cycle) + 1));
        if (projectile.GetComponent<Projectile>()?.hitEffect is { } sparks)
            Need(needs, sparks, perShot * ((int)MathF.Ceiling(Projectile.HIT_EFFECT_TIME / cycle) + 1));
    }

    /// <summary>
    /// Adds to the count already there, so weapons that share a template sum their needs.
    /// </summary>
    private static void Need(Dictionary<GameObject, int> needs, GameObject template, int count) =>
        needs[template] = needs.GetValueOrDefault(template) + count;

    /// <summary>Damage of one projectile with the owner's damage scale.</summary>
    public int GetDamage() => (int)MathF.Floor((owner?.damageScale ?? 1f) * damage);

    /// <summary>
    /// Grows with the owner's relative speed: standing 1 and moving 10 at relative speed 0.5 give 1
    /// + 0.5 * 10 * 0.2 = 2.
    /// </summary>
    public float GetInaccuracy() => inaccuracyStand + (owner?.GetRelativeSpeed() ?? 0f) * inaccuracyMove * SPREAD_MOVE_SCALE;

    /// <summary>The shot's direction (degrees in the ground plane) bent sideways by spread and inaccuracy.</summary>
    public Vector3 GetShootDirectionWithinSpread(float direction)
    {
        // A random size times the cosine of a random angle gives an offset to either side, with
        // small deviations more frequent than large ones.
        float i = Random.Range(0f, GetInaccuracy());
        float s = Random.Range(0f, spread);
        float a1 = Random.Range(0f, 2f * MathF.PI);
        float a2 = Random.Range(0f, 2f * MathF.PI);
        float rad = direction * Geometry.MathUtils.DEG_TO_RAD;
        var f = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // At a right angle to f, so the offset only swings the aim, and the sum is never shorter
        // than 1, which keeps Normalize away from a zero vector.
        var p = new Vector2(f.Y, -f.X);
        var v = Vector2.Normalize(f + p * ((s * MathF.Cos(a2) + i * MathF.Cos(a1)) * SPREAD_SCALE));
        // The plane's second axis becomes world Z: direction 0 points along +X, 90 along +Z, and
        // the shot stays level.
        return new Vector3(v.X, 0f, v.Y);
    }

    public CharacterBooster? GetSpeedBooster() => speedBooster;

    public string GetWeaponType() => type;

    public float GetShootRange() => shootRange;

    public float GetBulletSpeed() => bulletSpeed;

    public float GetSpread() => spread;

    public Character? GetOwner() => owner;
}
