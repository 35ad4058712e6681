using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Contexts;
using Sightline.Game.Foundation;
using Sightline.Geometry;

namespace Sightline.Game.Characters.Roles;

/// <summary>
/// The hero. Besides walking where the finger says, it acts on its own: it picks the best enemy it can see,
/// turns to it when standing, stops to shoot during an attack move and fires whenever the target is in range and
/// angle. It heals a little on each kill and counts the coins of the level. Its stats come from the player-level
/// table.
/// </summary>
public class Player : Character
{
    [NotSerialized] public List<Enemy> enemies = new();
    [NotSerialized] public Enemy? enemyTarget;
    [NotSerialized] public float enemyTargetAngle;
    [NotSerialized] public float enemyTargetDistance;
    [NotSerialized] public bool canShootEnemy;

    /// <summary>The target is in view and within weapon range: the player can shoot it now, or once turned to it.</summary>
    [NotSerialized] public bool enemyTargetInRange;
    [NotSerialized] public bool isControlled;
    [NotSerialized] public bool attackMove;
    [NotSerialized] public bool autoAction = true;
    [NotSerialized] public int takedownHealthRestore;
    [NotSerialized] public int curCoin;
    [NotSerialized] public int totalCoinGain;
    [NotSerialized] public int totalExpGain;

    protected override void Awake()
    {
        base.Awake();
        isControlled = false;
        attackMove = false;
        enemies = new List<Enemy>();
        enemyTarget = null;
    }

    public override void Init(Game game)
    {
        base.Init(game);
        takedownHealthRestore = context?.GetValueOrElse("takedownHealthRestore", 0) ?? 0;
        autoAction = true;
        Context.Root.SetData("player.weapon", GetWeaponType());
        curCoin = GameApplication.HasInstance ? GameApplication.Instance.GetCoinCount() : 0;
        totalCoinGain = 0;
        totalExpGain = 0;
    }

    /// <summary>Level start: the character data, then the row of the player-level table, at full health.</summary>
    public void Init(Game game, PlayerLevelData data)
    {
        Init(game);
        ApplyLevelData(data);
        health = maxHealth;
        ApplyBoosters();
    }

    public void ApplyLevelData(PlayerLevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        maxHealth = data.maxHealth;
        maxSpeed = data.maxSpeed;
        damageScale = data.damageScale;
        fireRateScale = data.fireRateScale;
        shootRangeScale = data.shootRangeScale;
        takedownHealthRestore = data.takedownHealthRestore;
        var root = Context.Root;
        root.SetData("player.maxHealth", maxHealth);
        root.SetData("player.maxSpeed", maxSpeed);
        root.SetData("player.damageScale", damageScale);
        root.SetData("player.fireRateScale", fireRateScale);
        root.SetData("player.shootRangeScale", shootRangeScale);
        root.SetData("player.takedownHealthRestore", takedownHealthRestore);
        level = data.level;
        SaveBaseParams();
    }

    public override void SetWeaponType(string type)
    {
        base.SetWeaponType(type);
        Context.Root.SetData("player.weapon", type);
    }

    public void GainCoin(int value) => totalCoinGain += value;

    public void GainExp(int value) => totalExpGain += value;

    public int GetTotalCoinGain() => totalCoinGain;

    public void EnableAutoAction() => autoAction = true;

    // Without its own actions nothing would lift a pause to shoot: a player that stopped for an enemy killed on the
    // last frame would never walk on (to the exit elevator, say).
    public void DisableAutoAction()
    {
        autoAction = false;
        pauseMove = false;
    }

    public void SetIsControlled(bool value) => isControlled = value;

    public void SetAttackMove(bool value)
    {
        attackMove = value;
        (pathDisplay as IAttackMoveDisplay)?.SetAttackMove(value);
    }

    public void AddEnemy(Enemy enemy)
    {
        if (enemy != null && !enemies.Contains(enemy))
            enemies.Add(enemy);
    }

    public void RemoveEnemy(Enemy enemy) => enemies.Remove(enemy);

    /// <summary>A noise at <paramref name="pos"/>: every living enemy within hearing turns alert.</summary>
    public void StartAlertEnemy(Vec2 pos)
    {
        if (IsDead())
            return;
        foreach (var enemy in enemies)
        {
            if (!enemy.IsDead())
                enemy.EnableAlert(pos, false);
        }
    }

    public void StopAlertEnemy()
    {
        foreach (var enemy in enemies)
        {
            if (!enemy.IsDead())
                enemy.DisableAlert();
        }
    }

    public Enemy? GetEnemyTarget() => enemyTarget;

    public void ClearEnemyTarget()
    {
        enemyTarget = null;
        canShootEnemy = false;
        enemyTargetInRange = false;
    }

    /// <summary>
    /// Chooses the target among the enemies in view: a current target that can still be shot stays; otherwise
    /// the best one in view wins: one that can be shot over one in range (that the player can turn to), over one
    /// that is only seen; the nearer among equals, the current target on a tie. A target that went out of view
    /// gives way, and with nothing in view there is no target.
    /// </summary>
    public void UpdateEnemyTarget()
    {
        canShootEnemy = false;
        enemyTargetInRange = false;
        var prev = enemyTarget;
        var bulletSpeed = weapon?.GetBulletSpeed() ?? 0f;
        if (prev != null && prev.IsDead())
            prev = null;
        enemyTarget = null;
        int bestRank = -1;
        if (prev != null && GetShootPrediction(prev, out var angle, out var distance, bulletSpeed))
        {
            Take(prev, angle, distance, out bestRank);
            if (canShootEnemy)
            {
                NotifyTarget();
                return;
            }
        }

        foreach (var candidate in enemies)
        {
            if (candidate == prev || candidate.IsDead())
                continue;
            if (!GetShootPrediction(candidate, out var a, out var d, bulletSpeed))
                continue;
            int rank = TargetRank(a, d);
            if (rank > bestRank || rank == bestRank && d < enemyTargetDistance)
                Take(candidate, a, d, out bestRank);
        }
        NotifyTarget();
    }

    /// <summary>How good a target in view is: 2 in range and angle (shoot now), 1 in range (turn and shoot), 0 seen.</summary>
    private int TargetRank(float angle, float distance) =>
        !IsInWeaponRange(distance) ? 0 : IsInWeaponAngle(angle) ? 2 : 1;

    private void Take(Enemy target, float angle, float distance, out int rank)
    {
        rank = TargetRank(angle, distance);
        enemyTarget = target;
        enemyTargetAngle = angle;
        enemyTargetDistance = distance;
        enemyTargetInRange = rank >= 1;
        canShootEnemy = rank == 2;
    }

    private void NotifyTarget()
    {
        if (enemyTarget != null && canShootEnemy)
            game?.NotifyAction();
    }

    public override float UpdateAction(float dt)
    {
        if (!autoAction || IsDead())
            return base.UpdateAction(dt);

        pauseMove = false;
        DisableTargetDirection();
        var hasMove = HasTarget();
        if (!hasMove)
            attackMove = false;

        UpdateEnemyTarget();
        if (enemyTarget != null)
        {
            if (isControlled)
            {
                // A finger steers: shoot only what the current facing covers.
            }
            else if (hasMove)
            {
                // An attack move stops only for a target it can shoot from here; one out of range is walked on past.
                if (attackMove && enemyTargetInRange)
                {
                    pauseMove = true;
                    EnableTargetDirection(enemyTargetAngle);
                }
            }
            else
            {
                EnableTargetDirection(enemyTargetAngle);
            }
            if (canShootEnemy)
                Shoot(enemyTargetAngle, enemyTarget);
        }
        return base.UpdateAction(dt);
    }

    public override bool KeepsBodyOnDeath => true;

    public override void OnTakeDamage(int damage)
    {
        base.OnTakeDamage(damage);
        if (damage > 0)
            (game ?? Game.Instance)?.ShakeCamera(IsDead() ? Game.SHAKE_DEATH : Game.SHAKE_HIT);
        HapticFeedback.Generate(IsDead() ? UIFeedbackType.ImpactHeavy : UIFeedbackType.ImpactMedium);
    }

    public override void OnKill(Character other)
    {
        base.OnKill(other);
        if (!IsDead())
            health = HealedHealth(takedownHealthRestore);
    }

    public override void OnDeath()
    {
        base.OnDeath();
        StopAlertEnemy();
    }
}
