using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Input;
using Sightline.Game.AI;
using Sightline.Game.Audio;
using Sightline.Game.Foundation;
using Sightline.Geometry;
using Random = Sightline.Engine.Random;

namespace Sightline.Game.Characters.Roles;

/// <summary>
/// A hostile fighter. It watches for the player through its view cone, hears noise within its alert range,
/// grows with its difficulty level and is driven by an AI behaviour. When it dies it alerts the others, slows
/// the game for a moment and bursts into coins that fly to the player.
/// </summary>
public class Enemy : Character, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public const float EXPLODE_COIN_SPAWN_RADIUS = 0.5f;
    public const int EXPLODE_COIN_BLOCK = 3;
    public const float EXPLODE_COIN_FORCE = 20.0f;
    public const float EXPLODE_COIN_DELAY_TIME = 0.75f;
    public const float EXPLODE_COIN_RADIUS = 1.0f;
    public const SoundIDs BODY_CASH_SOUND = SoundIDs.SFX_BODY_CASH;

    public string defaultBehaviourName = "";

    /// <summary>The coin object thrown out on death.</summary>
    public GameObject? explodeCoinPrefab;

    [NotSerialized] public string behaviourName = "";
    [NotSerialized] public AIBehaviour? aiBehaviour;
    [NotSerialized] public Player? player;
    [NotSerialized] public bool hasPlayerTarget;
    [NotSerialized] public float playerTargetAngle;
    [NotSerialized] public float playerTargetDistance;
    [NotSerialized] public float alertRange = 1f;
    [NotSerialized] public Vec2 alertPosition;
    [NotSerialized] public bool isAlerted;
    [NotSerialized] public int xp;
    [NotSerialized] public int coin;
    [NotSerialized] public float maxSpeedIncPerLevel;
    [NotSerialized] public float damageScaleIncPerLevel;
    [NotSerialized] public float fireRateScaleIncPerLevel;
    [NotSerialized] public float shootRangeScaleIncPerLevel;
    [NotSerialized] public int maxHealthIncPerLevel;
    [NotSerialized] public int shieldIncPerLevel;
    [NotSerialized] public int xpIncPerLevel;
    [NotSerialized] public int coinIncPerLevel;

    public override void Init(Game game)
    {
        base.Init(game);
        var c = context;
        alertRange = c?.GetValueOrElse("alertRange", 1f) ?? 1f;
        xp = c?.GetValueOrElse("xp", 0) ?? 0;
        coin = c?.GetValueOrElse("coin", 0) ?? 0;
        // Read as a whole number, kept as a float.
        maxSpeedIncPerLevel = c?.GetValueOrElse("maxSpeedIncPerLevel", 0) ?? 0;
        maxHealthIncPerLevel = c?.GetValueOrElse("maxHealthIncPerLevel", 0) ?? 0;
        shieldIncPerLevel = c?.GetValueOrElse("shieldIncPerLevel", 0) ?? 0;
        damageScaleIncPerLevel = c?.GetValueOrElse("damageScaleIncPerLevel", 0f) ?? 0f;
        fireRateScaleIncPerLevel = c?.GetValueOrElse("fireRateScaleIncPerLevel", 0f) ?? 0f;
        shootRangeScaleIncPerLevel = c?.GetValueOrElse("shootRangeScaleIncPerLevel", 0f) ?? 0f;
        xpIncPerLevel = c?.GetValueOrElse("xpIncPerLevel", 0) ?? 0;
        coinIncPerLevel = c?.GetValueOrElse("coinIncPerLevel", 0) ?? 0;
        isAlerted = false;
    }

    /// <summary>Level load: the character data grown to <paramref name="level"/>, driven by the named behaviour.</summary>
    public void Init(Game game, int level, string behaviourName)
    {
        Init(game);
        this.behaviourName = string.IsNullOrEmpty(behaviourName) ? defaultBehaviourName : behaviourName;
        aiBehaviour = game.CreateAIBehaviour(this, this.behaviourName);

        this.level = level;
        if (level > 1)
        {
            var k = level - 1;
            maxSpeed += maxSpeedIncPerLevel * k;
            damageScale += damageScaleIncPerLevel * k;
            fireRateScale += fireRateScaleIncPerLevel * k;
            shootRangeScale += shootRangeScaleIncPerLevel * k;
            xp += xpIncPerLevel * k;
            coin += coinIncPerLevel * k;
            maxHealth += maxHealthIncPerLevel * k;
            health = maxHealth;
            shield += shieldIncPerLevel * k;
            SaveBaseParams();
        }

        // The behaviour starts after the growth is saved: a starting action's speed boost must not be taken
        // into the base values.
        aiBehaviour?.Start();
        ApplyBoosters();
    }

    public void SetPlayer(Player? value) => player = value;

    // ---- alerts ----

    /// <summary>A noise at <paramref name="pos"/>; unless forced, only heard within <see cref="alertRange"/>.</summary>
    public void EnableAlert(Vec2 pos, bool force)
    {
        if (!force && Vec2.Distance(pos, position) >= alertRange)
            return;
        isAlerted = true;
        alertPosition = pos;
    }

    public void EnablePlayerAlert()
    {
        if (player != null && !player.IsDead() && !player.IsInvisible())
            EnableAlert(player.GetPosition(), false);
    }

    public void DisableAlert() => isAlerted = false;

    public bool IsAlerted() => isAlerted;

    public Vec2 GetAlertPosition() => alertPosition;

    // ---- the player ----

    /// <summary>The enemy was tapped: lock the player's aim onto it.</summary>
    public void TriggerLock()
    {
        if (!IsDead())
            (game ?? Game.Instance)?.SetLockEnemy(this);
    }

    // A body on the floor is no target: the tap on it is a walk order, as if it had landed on the ground beneath
    // (a tap right after a close kill would otherwise be swallowed by the corpse).
    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsDead())
            (game ?? Game.Instance)?.OnPointerDown(eventData);
        else
            TriggerLock();
    }

    // A slide that began on a fallen body steers the walk on (a live one keeps its lock: the slide means nothing).
    public void OnDrag(PointerEventData eventData)
    {
        var g = game ?? Game.Instance;
        if (g != null && g.isDragging)
            g.OnDrag(eventData);
    }

    // The release comes back to whatever took the press; the game ends its walk order (if it had one) here.
    public void OnPointerUp(PointerEventData eventData) => (game ?? Game.Instance)?.OnPointerUp(eventData);

    public void UpdatePlayerTarget()
    {
        hasPlayerTarget = false;
        if (player == null || player.IsDead())
            return;
        hasPlayerTarget = IsInView(player, out playerTargetAngle, out playerTargetDistance);
        if (hasPlayerTarget)
            game?.NotifyAction();
    }

    public bool HasPlayerTarget() => hasPlayerTarget;

    public float GetPlayerTargetDistance() => playerTargetDistance;

    public float GetPlayerTargetAngle() => playerTargetAngle;

    public bool CanShootPlayer() => hasPlayerTarget && IsInWeaponRange(playerTargetDistance) && IsInWeaponAngle(playerTargetAngle);

    /// <summary>Fires straight at the player: enemies take no lead.</summary>
    public void ShootPlayer()
    {
        if (hasPlayerTarget && player != null)
            Shoot(playerTargetAngle, player);
    }

    public void MoveTowardPlayer()
    {
        if (player != null)
            Move(player.GetPosition());
    }

    public void RotateTowardPlayer() => EnableTargetDirection(playerTargetAngle);

    public void UpdateAI(float dt) => aiBehaviour?.Update(dt);

    // ---- frame ----

    public override void UpdateGame(float dt)
    {
        if (!IsDead())
        {
            UpdatePlayerTarget();
            if (isAlerted && MathUtils.IsSamePoint(position, alertPosition))
                isAlerted = false;
            aiBehaviour?.Update(dt);
            // The cone turns to its alert colour while the enemy has seen or heard something.
            fieldOfView?.SetAlert(isAlerted || hasPlayerTarget);
        }
        base.UpdateGame(dt);
    }

    public override void OnTakeDamage(int damage)
    {
        base.OnTakeDamage(damage);
        // A hit from where it cannot see: it turns toward the shooter if the shooter is within hearing.
        if (!hasPlayerTarget)
            EnablePlayerAlert();
        (game ?? Game.Instance)?.DecreaseEnemyHealth(damage);
    }

    public override void OnDeath()
    {
        base.OnDeath();
        var g = game ?? Game.Instance;
        if (player != null && !player.IsDead())
        {
            player.RemoveEnemy(this);
            player.StartAlertEnemy(position);
            g?.SetKillSlowMotion();
            g?.ShakeCamera(Game.SHAKE_KILL);
            g?.AddPlayerExp(xp);
        }
        HapticFeedback.Generate(UIFeedbackType.ImpactLight);
        ExplodeCoins(g);
    }

    /// <summary>Deaths whose coins may be in the air at once.</summary>
    public const int DEATHS_IN_FLIGHT = 3;

    /// <summary>Raises the coin template's need in <paramref name="needs"/> to what a few deaths close together throw out.</summary>
    public void AddCoinNeeds(Dictionary<GameObject, int> needs)
    {
        ArgumentNullException.ThrowIfNull(needs);
        if (explodeCoinPrefab == null || coin < 1)
            return;
        var count = (coin + EXPLODE_COIN_BLOCK - 1) / EXPLODE_COIN_BLOCK * DEATHS_IN_FLIGHT;
        needs[explodeCoinPrefab] = Math.Max(needs.GetValueOrDefault(explodeCoinPrefab), count);
    }

    private void ExplodeCoins(Game? g)
    {
        if (explodeCoinPrefab == null || coin < 1 || g == null || player == null)
            return;
        var center = GetCenterPosition3D();
        PositionalSound.Play(BODY_CASH_SOUND, GetPosition3D());
        var remaining = coin;
        var count = (coin + EXPLODE_COIN_BLOCK - 1) / EXPLODE_COIN_BLOCK;
        for (var i = 0; i < count; i++)
        {
            var spawn = center + RandomInsideSphere(EXPLODE_COIN_SPAWN_RADIUS);
            var value = Math.Min(remaining, EXPLODE_COIN_BLOCK);
            if (value <= 0)
                break;
            var thrown = g.CreateExplodeCoin(explodeCoinPrefab, spawn);
            if (thrown != null)
            {
                thrown.Explode(EXPLODE_COIN_FORCE, center, EXPLODE_COIN_RADIUS);
                thrown.Init(player, value, EXPLODE_COIN_DELAY_TIME);
            }
            remaining -= value;
        }
    }

    private static Vector3 RandomInsideSphere(float radius) => Random.OnUnitSphere * (MathF.Cbrt(Random.Value) * radius);
}
