using System.Numerics;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Characters.Roles;
using Sightline.Geometry;
using Sightline.Game.Contexts;

namespace Sightline.Game;

/// <summary>The level's characters: the player, the enemies and the lock on a tapped enemy.</summary>
public partial class Game
{
    [NotSerialized] public Player? player;
    [NotSerialized] public List<Enemy> enemies = new();
    /// <summary>
    /// CheckActiveEnemies shrinks this list as enemies die but leaves the placement list alone, so
    /// GetEnemy's indices hold.
    /// </summary>
    [NotSerialized] public List<Enemy> activeEnemies = new();
    [NotSerialized] public Enemy? lockEnemy;

    public Player? GetPlayer() => player;

    /// <summary>The enemy at an index of the placement order, or none outside the list.</summary>
    public Enemy? GetEnemy(int id) => id >= 0 && id < enemies.Count ? enemies[id] : null;

    public void SetLockEnemy(Enemy enemy)
    {
        if (player == null || player.IsDead())
            return;
        lockEnemy = enemy;
        ShowHudCircle(enemy, enemy.healthColor);
    }

    public void ClearLockEnemy() => lockEnemy = null;

    /// <summary>
    /// The level's player exists and is not being swapped: between a level change's start and the new level's set-up
    /// the old player is going (its objects may already be destroyed) and HUD buttons must leave it alone.
    /// </summary>
    public bool IsPlayerInPlay() => player != null && Alive(player) && state != State.LOADING;

    /// <summary>The HUD's stop button.</summary>
    public void StopMove()
    {
        if (IsPlayerInPlay())
            player!.StopMove();
    }

    public Vector2 GetPlayerScreenPos() => player != null ? WorldToScreenPoint(player.GetPosition3D()) : Vector2.Zero;

    /// <summary>
    /// Experience for the hero (a kill, an experience pickup): kept at once, counted for the level's win screen;
    /// the new level's stats apply from the next level start.
    /// </summary>
    public void AddPlayerExp(int value)
    {
        if (player == null || value <= 0 || !HasApp)
            return;
        var app = GameApplication.Instance;
        var gained = app.AddPlayerExp(value);
        if (gained <= 0)
            return;
        player.GainExp(gained);
        app.SavePlayerExp();
    }

    public void AddPlayerCoin(int value)
    {
        if (player == null)
            return;
        player.GainCoin(value);
        ShowHudCoinCount(player);
    }

    /// <summary>Drops dead enemies (keeping the order) and frames the player with the enemies near it and a tutorial's spot.</summary>
    public void CheckActiveEnemies()
    {
        if (player == null)
            return;
        var p = player.GetPosition3D();
        var sum = 2f * p;
        var count = 2;
        var kept = 0;
        // PERF: compacted in place every frame, no second list.
        for (var i = 0; i < activeEnemies.Count; i++)
        {
            var enemy = activeEnemies[i];
            if (enemy == null || enemy.IsDead())
                continue;
            activeEnemies[kept++] = enemy;
            var e = enemy.GetPosition3D();
            if (MathF.Min(MathF.Abs(e.Z - p.Z), MathF.Abs(e.X - p.X)) < VIEW_ENEMY_DISTANCE)
            {
                sum += e;
                count++;
            }
        }
        // A tutorial's spot to tap counts twice: the view leans far enough toward it to show it.
        if (tutorial != null && tutorial.TryGetFocus(out var spot))
        {
            sum += 2f * spot;
            count += 2;
        }
        if (kept < activeEnemies.Count)
        {
            activeEnemies.RemoveRange(kept, activeEnemies.Count - kept);
            numEnemyKilled = totalEnemy - kept;
            Context.Root["num_enemy_killed"] = numEnemyKilled;
        }
        gameCamera?.SetTargetPosition(sum / count, p);
    }

    public void RevivePlayer()
    {
        if (player == null || !player.IsDead())
            return;
        attemptCount++;
        player.ResetHealth();
        player.SetInvincible(REVIVE_PLAYER_INVINCIBLE_TIME, true);
        reviveCoinCost += reviveCoinCostAdd;
        reviveCoinCostAdd += reviveCoinCostAddInc;
        InitHud();
        SetState(State.RUN);
        SendLevelEvent("revive_level");
    }

    // Walks the player to p; an armed attack move applies to this one walk only.
    private void WalkTo(Vector3 p) => WalkPlayerTo(new Vec2(p.X, p.Z));

    /// <summary>Sends the player walking; the walk is an attack move when the switch is on, which it uses up.</summary>
    public void WalkPlayerTo(Vec2 p)
    {
        if (player == null)
            return;
        player.Move(p);
        player.SetAttackMove(attackMove);
        if (attackMove)
            SetAttackMove(false);
    }

    private void PlaceTarget(Vector3 p)
    {
        if (target != null)
            target.Transform.Position = new Vector3(p.X, 0f, p.Z);
    }

    /// <summary>Steering from the touch state, once per running frame.</summary>
    private void UpdateTouchControl()
    {
        if (player == null)
            return;
        if (!controlEnabled)
        {
            // A tutorial steers: the tap it has read this frame is used up.
            player.isControlled = false;
            if (!isDragging)
                tapPending = needCheckTouch = false;
            return;
        }
        if (lockEnemy != null && lockEnemy.IsDead())
            lockEnemy = null;
        if (lockEnemy != null)
        {
            if (SelectTargetPoint(lockEnemy.GetPosition3D(), out var t))
            {
                PlaceTarget(t);
                WalkTo(t);
            }
            if (!player.HasTarget())
                lockEnemy = null;
        }
        if (isDragging || tapPending)
        {
            if (CheckTouch(touchPosition, out var t))
            {
                hasValidTargetPosition = true;
                lastValidTargetPosition = t;
            }
            else if (!hasValidTargetPosition && !touchMissShown)
            {
                // Once per press: the finger is on a wall or off the floor and nothing walks.
                touchMissShown = true;
                ShowUnreachable(touchPosition);
            }
            if ((!player.HasTarget() || needCheckTouch) && hasValidTargetPosition)
            {
                needCheckTouch = false;
                PlaceTarget(lastValidTargetPosition);
                WalkTo(lastValidTargetPosition);
            }
            player.isControlled = isDragging && player.HasTarget();
            if (tapPending)
            {
                tapPending = false;
                needCheckTouch = false;
                hasValidTargetPosition = false;
            }
        }
        else
        {
            player.isControlled = false;
        }
    }
}
