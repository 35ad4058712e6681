/*
 * Runs a character from set-up to death. Awake records the rest poses and moves the yaw from the
 * root to the display model; Init reads the data node, equips the weapons and saves the base
 * parameters; after that Update calls UpdateGame each frame while updates are enabled. UpdateGame
 * takes the position from the transform, lets timers, boosters, melee and the walker act on the
 * fields, then writes position and facing back. Death is nothing but health at or below zero:
 * OnDeath stops the character and starts the fall, and deadTimer carries it through.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game.Contexts;
using Sightline.Geometry;
using Sightline.Geometry.Navigation;

namespace Sightline.Game.Characters;

/// <summary>
/// A fighter in a level, the player or an enemy: parameters from the data tree, health and shield, a gun and an
/// optional melee weapon, boosters, the walker, facing and turning, status looks and the health bar. The host
/// updates it every frame once <see cref="Init"/> has bound it to the running game.
/// </summary>
public partial class Character : Behaviour
{
    /// <summary>
    /// Seconds from death until the object is switched off. DeathPose also ends its sinking here
    /// and divides by DEAD_TIME - DEATH_SINK_START, so this must stay the larger of the two.
    /// </summary>
    public const float DEAD_TIME = 1.5f;
    public const float INVISIBLE_ALPHA = 0.2f;
    public const float HURT_TIME = 0.5f;
    public static readonly Color HURT_RIM_COLOR = new(1.5f, 1f, 1f, 1f);
    /// <summary>
    /// OnTakeDamage rounds the product up, so a hit of 1 still emits one particle (0.4 becomes 1)
    /// and a hit of 12 emits five (4.8 becomes 5).
    /// </summary>
    public const float BLOOD_PARTICLE_PER_DAMAGE = 0.4f;

    // ---- set on the object template ----
    public ParticleSystem? bloodPS;
    public bool hasHealthNumber;
    public List<AnimatorSet> animatorData = new();
    public Transform? weaponRoot;
    public string defaultWeapon = "";
    public string defaultMelee = "";
    public int level = 1;
    public Color healthColor = Color.Red;
    public Color damageColor = Color.Red;
    public string dataName = "";
    public Shading transparentShader = Shading.Transparent;
    public Renderer? displayRenderer;
    public Transform? topDummy;
    public Transform? display;
    public FieldOfView? fieldOfView;
    public IPathDisplay? pathDisplay;
    public float radius = 0.4f;
    public int side;
    public Rigidbody? body;
    public Animator? animator;

    // ---- parameters (current values; the base copy is in baseParams) ----
    [NotSerialized] public float damageScale = 1f;
    [NotSerialized] public float fireRateScale = 1f;
    [NotSerialized] public float shootRangeScale = 1f;
    [NotSerialized] public float shootAngle = 60f;
    [NotSerialized] public float fovAngle = 360f;
    [NotSerialized] public float fovRange;
    [NotSerialized] public float maxSpeed = 5f;
    [NotSerialized] public float rotateSpeed = 720f;
    /// <summary>
    /// The gun's own range, without shootRangeScale; GetShootRange multiplies the two on each call,
    /// so callers that need the effective range must go through it.
    /// </summary>
    [NotSerialized] public float shootRange;

    [NotSerialized] public CharacterParams baseParams;

    [NotSerialized] public int maxHealth = 100;
    [NotSerialized] public int health = 100;
    [NotSerialized] public int shield;
    /// <summary>
    /// Seconds since death. OnDeath zeroes it, UpdateGame advances it only while the character is
    /// dead, and DeathPose reads it.
    /// </summary>
    [NotSerialized] public float deadTimer;

    // ---- links ----
    [NotSerialized] public Game? game;
    [NotSerialized] public Context? context;
    [NotSerialized] public Weapon? weapon;
    [NotSerialized] public Melee? melee;
    [NotSerialized] public IHealthBar? healthBar;
    /// <summary>
    /// Update does nothing until Init sets this, because the weapon, context and game links are
    /// empty before then.
    /// </summary>
    [NotSerialized] public bool hasInited;
    [NotSerialized] public bool enableUpdate = true;

    [NotSerialized] public Shading baseShader = Shading.Opaque;
    [NotSerialized] public readonly Dictionary<string, AnimatorController?> animatorMap = new();

    /// <summary>
    /// Rest poses taken in Awake. DeathPose offsets the model from _displayPosition, and OnRevive
    /// puts the model and the weapon root back.
    /// </summary>
    private Vector3 _weaponRootPosition;
    private Vector3 _displayPosition;
    private Quaternion _weaponRootRotation = Quaternion.Identity;

    /// <summary>
    /// These write the base copy only; the current value follows when the boosters are next
    /// recomputed from it.
    /// </summary>
    public float baseDamageScale { get => baseParams.damageScale; set => baseParams.damageScale = value; }
    public float baseFireRateScale { get => baseParams.fireRateScale; set => baseParams.fireRateScale = value; }
    public float baseShootRangeScale { get => baseParams.shootRangeScale; set => baseParams.shootRangeScale = value; }
    public float baseMaxSpeed { get => baseParams.maxSpeed; set => baseParams.maxSpeed = value; }
    public int baseMaxHealth { get => baseParams.maxHealth; set => baseParams.maxHealth = value; }

    // ---- virtual slots, in order: destruction, creation, ApplyBoosters, OnShoot, OnTakeDamage, OnDamage,
    //      OnKill, OnDeath, OnRevive, OnSaveBaseParams, OnLoadBaseParams, Init, SetWeaponType, UpdateGame,
    //      UpdateAction ----

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The bar is held through an interface, so only one that is also a Component can be handed
        // to the game for removal.
        if (healthBar is Component bar && game != null)
            game.RemoveHealthBar(bar);
        healthBar = null;
    }

    protected override void Awake()
    {
        base.Awake();
        if (body == null)
            body = GetComponent<Rigidbody>();
        if (animator == null)
            animator = GetComponentInChildren<Animator>(true);
        CacheMaterials();

        if (display != null)
            _displayPosition = display.LocalPosition;
        if (weaponRoot != null)
        {
            _weaponRootPosition = weaponRoot.LocalPosition;
            _weaponRootRotation = weaponRoot.LocalRotation;
        }
        animatorMap.Clear();
        // Assigning by key lets a repeated name keep its last controller, where Add would throw.
        foreach (var set in animatorData)
            animatorMap[set.name] = set.controller;

        var local = Transform.LocalPosition;
        // The ground plane is X and Z, so the y of a Vec2 position holds the Z of the transform.
        position = new Vec2(local.X, local.Z);
        isMoving = false;
        movePath.Clear();
        targetPointQueue.Clear();

        float yaw;
        // The placed yaw moves to the model and the root is left unrotated, because the view fans
        // are offsets along the world axes and would turn with a rotated root. Without a display
        // model the root itself carries the yaw.
        if (display != null)
        {
            display.LocalRotation = Transform.LocalRotation;
            Transform.LocalRotation = Quaternion.Identity;
            yaw = display.LocalEulerAngles.Y;
        }
        else
        {
            yaw = Transform.LocalEulerAngles.Y;
        }
        // Direction and yaw turn opposite ways and are a quarter turn apart, so each is 90 minus
        // the other: yaw 0 gives direction 90, yaw 90 gives 0. UpdateGame uses the same formula to
        // go back.
        direction = targetDirection = MathUtils.NormalizeAngle(90f - yaw);
        isShooting = false;
        pauseMove = false;
        hasTargetDirection = false;

        ResetInvincible();
        // Boosters are emptied before Init adds the gun's speed booster; clearing them after that
        // would drop it.
        boostMap.Clear();
        persistentBoosters.Clear();
        timedBoosters.Clear();
        hasInited = false;
    }

    public virtual void ApplyBoosters() => ApplyBoostersCore();

    public virtual void OnShoot()
    {
    }

    public virtual void OnTakeDamage(int damage)
    {
        SetHurt();
        if (bloodPS != null && damage > 0)
            bloodPS.Emit((int)MathF.Ceiling(damage * BLOOD_PARTICLE_PER_DAMAGE));
    }

    public virtual void OnDamage(Character other, int damage)
    {
    }

    public virtual void OnKill(Character other)
    {
    }

    public virtual void OnDeath()
    {
        StopMove();
        ResetInvincible();
        ResetInvisible();
        UpdateHealthBar();
        if (animator != null)
        {
            // Layer 1 gets no weight, so it adds nothing to the death animation; OnRevive gives
            // the weight back.
            animator.SetLayerWeight(1, 0f);
            animator.SetTrigger("Dead");
        }
        deadTimer = 0f;
        fieldOfView?.Clear();
        pathDisplay?.Clear();
    }

    /// <summary>The hero's body stays on the floor under the lose screen; enemies sink away and go.</summary>
    public virtual bool KeepsBodyOnDeath => false;

    public const float DEATH_FALL_TIME = 0.28f;
    public const float DEATH_SINK_START = 0.9f;

    /// <summary>
    /// The fall of a killed character: it tips over backwards in <see cref="DEATH_FALL_TIME"/> (the model is lifted
    /// so it lies on the floor), and, unless the body stays, sinks through the floor before it goes.
    /// </summary>
    private Quaternion DeathPose(float t, Transform model)
    {
        var fall = Math.Clamp(t / DEATH_FALL_TIME, 0f, 1f);
        // Eases out, fast first and slow at the end. Halfway, at t = 0.14, fall is 1 - 0.5 * 0.5 =
        // 0.75, which tilts the model by -61.5 degrees and lifts it by 0.225.
        fall = 1f - (1f - fall) * (1f - fall);
        var lift = 0.3f * fall;
        // Sinking runs from 0.9 to 1.5 seconds. At 1.2 half of it is done and the lift is 0.3 -
        // 0.45 = -0.15; at the end the model is 0.6 below its rest height.
        if (!KeepsBodyOnDeath && t > DEATH_SINK_START)
            lift -= 0.9f * Math.Clamp((t - DEATH_SINK_START) / (DEAD_TIME - DEATH_SINK_START), 0f, 1f);
        // Set from the rest position each time and not added to the current one, so the lift does
        // not pile up over frames.
        model.LocalPosition = _displayPosition + new Vector3(0f, lift, 0f);
        return Quat.AngleAxis(-82f * fall, Vector3.UnitX);
    }

    /// <summary>
    /// Restores only the active state, the poses and the animator layer. Health and deadTimer are
    /// left alone, so IsDead stays true until health is raised.
    /// </summary>
    public virtual void OnRevive()
    {
        GameObject.SetActive(true);
        if (display != null)
            display.LocalPosition = _displayPosition;
        animator?.SetLayerWeight(1, 1f);
        if (weaponRoot != null)
        {
            weaponRoot.LocalPosition = _weaponRootPosition;
            weaponRoot.LocalRotation = _weaponRootRotation;
        }
    }

    public virtual void OnSaveBaseParams()
    {
    }

    public virtual void OnLoadBaseParams()
    {
    }

    public virtual void Init(Game game)
    {
        hasInited = true;
        this.game = game;
        enableUpdate = true;
        deadTimer = 0f;

        // A dataName without a node gives null here, and each value below then takes its default;
        // unlike a missing gun, this does not throw.
        context = Context.Root.Exists("characters." + dataName);
        damageScale = ReadFloat("damageScale", 1f);
        fireRateScale = ReadFloat("fireRateScale", 1f);
        shootRangeScale = ReadFloat("shootRangeScale", 1f);
        shootAngle = ReadFloat("shootAngle", 60f);
        fovAngle = ReadFloat("fovAngle", 360f);
        fovRange = ReadFloat("fovRange", 0f);
        maxSpeed = ReadFloat("maxSpeed", 5f);
        rotateSpeed = ReadFloat("rotateSpeed", 720f);
        maxHealth = context?.GetValueOrElse("maxHealth", 100) ?? 100;
        shield = context?.GetValueOrElse("shield", 0) ?? 0;
        health = maxHealth;

        weapon = CreateWeapon(defaultWeapon);
        AddBooster(weapon.GetSpeedBooster(), false);
        melee = CreateMelee(defaultMelee);

        speed = 0f;
        shootRange = weapon.GetShootRange();
        // Comes after the reads above because later boosts start from what is saved here; a base
        // value set afterwards has to go through the base properties.
        SaveBaseParams();

        pathFinder = game.GetPathFinder();
        // Each character gets its own data object built from the level's path finder, or null when
        // the level has none.
        pathFinderData = pathFinder != null
            ? new PathFinderData(pathFinder.GetPoints(), pathFinder.GetSourceIndex(), pathFinder.GetTargetIndex())
            : null;

        // Comes after the gun is equipped, since FieldOfView.Init works out its cones from
        // shootRange and shootRangeScale.
        fieldOfView?.Init(this);
        pathDisplay?.Init(this);
    }

    public virtual void SetWeaponType(string type)
    {
        // Asking for the gun already held changes nothing, so its object and booster stay.
        if (weapon != null && weapon.GetWeaponType() == type)
            return;
        // Looked up before the old gun is touched: an unknown type throws here and the character
        // keeps the gun it has.
        var node = FindWeaponNode(type);
        if (weapon != null)
        {
            // The booster is fetched from the old gun, so it is taken off before that gun is
            // destroyed and weapon is replaced.
            RemoveBooster(weapon.GetSpeedBooster(), false);
            Engine.Object.Destroy(weapon.GameObject);
        }
        weapon = CreateWeapon(type, node);
        AddBooster(weapon.GetSpeedBooster(), false);
        shootRange = weapon.GetShootRange();
        // Reads the range through GetShootRange, so shootRange has to be set first.
        fieldOfView?.UpdateRange();
        // Everything the gun scales changes with it at once: the walking speed its speed booster sets, above all.
        ApplyBoosters();
    }

    /// <summary>The character's logic for one frame of scaled time.</summary>
    public virtual void UpdateGame(float dt)
    {
        if (isInvincible)
        {
            invincibleTimer -= dt;
            if (invincibleTimer <= 0f)
                ResetInvincible();
        }
        if (isInvisible)
        {
            invisibleTimer -= dt;
            if (invisibleTimer <= 0f)
                ResetInvisible();
        }
        UpdateHurt(dt);

        // Starts from where the transform is now, so a move made through ForcePosition3D since the
        // last frame is kept and not overwritten by the old position.
        position = GetBodyPosition();
        UpdateBoosters(dt);
        melee?.Update(dt);

        UpdateAction(dt);

        // Height is pinned to 0, so a Y given to ForcePosition3D lasts only until the next update.
        Transform.LocalPosition = new Vector3(position.x, 0f, position.y);
        var yaw = Quat.Yaw(90f - direction);
        // Multiplied on the right, the tilt turns about the model's own X axis, so the body tips
        // relative to the way it faces. DeathPose also moves the model as it computes the
        // rotation.
        if (IsDead() && display != null)
            yaw *= DeathPose(deadTimer, display);
        if (display != null)
            display.LocalRotation = yaw;
        else
            Transform.LocalRotation = yaw;

        UpdateHealthBar();

        // The timer advances after the pose is set, so the first update after OnDeath still draws
        // the model upright at t = 0. For a body that stays, the timer runs on and the clamp in
        // DeathPose holds it lying.
        if (IsDead())
        {
            deadTimer += dt;
            if (deadTimer >= DEAD_TIME && !KeepsBodyOnDeath)
                GameObject.SetActive(false);
        }
        else
        {
            // Left out for the dead, because OnDeath has cleared the cones and the path and an
            // update would draw them again.
            fieldOfView?.UpdateVisibility();
            pathDisplay?.UpdatePath();
        }
    }

    /// <summary>The walker; returns the part of <paramref name="dt"/> it did not use.</summary>
    public virtual float UpdateAction(float dt) => UpdateWalker(dt);

    // ---- frame ----

    protected override void Update()
    {
        base.Update();
        if (!hasInited)
            return;
        // A paused character still refreshes its bar, whose screen position depends on the view as
        // well as on the character.
        if (enableUpdate)
            UpdateGame(Time.DeltaTime);
        else
            UpdateHealthBar();
    }

    public void SetEnableUpdate(bool value)
    {
        enableUpdate = value;
        // UpdateGame no longer redraws these while paused, so they are wiped here.
        // FieldOfView.Clear also marks its mesh as missing, which makes the cone come back on the
        // first update after resuming, even if nothing has moved.
        if (!value)
        {
            fieldOfView?.Clear();
            pathDisplay?.Clear();
        }
    }

    private float ReadFloat(string key, float orElse) => context != null ? context.GetValueOrElse(key, orElse) : orElse;

    // ---- queries ----

    public bool IsDead() => health <= 0;

    public bool IsActive() => GameObject.ActiveSelf;

    public int GetHealth() => health;

    public int GetMaxHealth() => maxHealth;

    public int GetShield() => shield;

    public Vec2 GetPosition() => position;

    public float GetDirection() => direction;

    public void SetDirection(float value) => direction = MathUtils.NormalizeAngle(value);

    public List<Vec2> GetMovePath() => movePath;

    public string GetWeaponType() => weapon?.GetWeaponType() ?? "";

    public Game? GetGame() => game;

    public float GetDamageScale() => damageScale;

    public float GetFireRateScale() => fireRateScale;

    public float GetShootRangeScale() => shootRangeScale;

    public float GetShootRange() => shootRange * shootRangeScale;

    public float GetShootAngle() => shootAngle;

    public float GetViewAngle() => fovAngle;

    public float GetViewRange() => fovRange;

    public Vector3 GetPosition3D() => Transform.LocalPosition;

    /// <summary>
    /// Without a topDummy the root's position stands in, so the health bar is then placed at the
    /// character's origin.
    /// </summary>
    public Vector3 GetTopPosition3D() => topDummy != null ? topDummy.Position : Transform.Position;

    public Vector3 GetCenterPosition3D() => (Transform.LocalPosition + GetTopPosition3D()) * 0.5f;

    public Vec2 GetBodyPosition()
    {
        var local = Transform.LocalPosition;
        return new Vec2(local.X, local.Z);
    }

    public void ForcePosition3D(Vector3 pos) => Transform.LocalPosition = pos;

    /// <summary>
    /// Sets only the animator's flag; isMoving and the path stay as they are, so the walk plays
    /// without the walker taking a step.
    /// </summary>
    public void ForceMove() => animator?.SetBool("IsMoving", true);

    public void ForceStop() => animator?.SetBool("IsMoving", false);

    public void DisableCollision()
    {
        if (body != null)
            body.DetectCollisions = false;
    }

    public void EnableCollision()
    {
        if (body != null)
            body.DetectCollisions = true;
    }

    public AnimatorController? GetAnimatorController(string name) => animatorMap.GetValueOrDefault(name);

    public void SetHealthBar(IHealthBar? bar)
    {
        healthBar = bar;
        // Null only lets go of the bar; taking it out of the game is done in OnDestroy, for the
        // bar held at that time.
        if (bar == null)
            return;
        bar.SetColor(healthColor);
        UpdateHealthBar();
    }

    public void UpdateHealthBar()
    {
        if (healthBar == null)
            return;
        // Placing the bar needs the game's projection, so before Init only its numbers are set.
        if (game != null)
            healthBar.UpdatePosition(game.WorldToScreenPoint(GetTopPosition3D()));
        healthBar.UpdateMaxHealth(maxHealth);
        healthBar.UpdateHealth(health);
        healthBar.UpdateShield(shield);
        if (hasHealthNumber)
            healthBar.SetValue(health);
        // Hides the bar at zero health and shows it again on the next call once health is raised,
        // so a revival needs no step of its own.
        healthBar.SetActive(health > 0);
    }
}
