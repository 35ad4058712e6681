using System.Numerics;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.Characters;
using Sightline.Game.Play;
using Sightline.Geometry;

namespace Sightline.Game;

/// <summary>The play states, their entry actions and the per-frame work of each.</summary>
public partial class Game
{
    public const string SFX_WIN = "SFX_WIN";
    public const string SFX_LOSE = "SFX_LOSE";

    /// <summary>
    /// Setting the current state again does nothing, so entry actions do not repeat. The intro's
    /// cleanup runs on the way out whichever state follows.
    /// </summary>
    public void SetState(State newState)
    {
        if (newState == state)
            return;
        if (state == State.INTRO)
            LeaveIntro();
        // Assigned before the entry action, so a state change made inside that action is not
        // overwritten afterwards.
        state = newState;
        switch (newState)
        {
            case State.INTRO:
                EnterIntro();
                break;
            case State.OUTRO:
                EnterOutro();
                break;
            case State.WINNING:
            case State.LOSING:
                // The quiet-spell timer is counted down by UpdateRun, which no longer runs in
                // these states, so the music is switched here.
                StopActionMusic();
                break;
            case State.WIN:
                EnterWin();
                break;
            case State.LOSE:
                EnterLose();
                break;
        }
    }

    private void ForEachCharacter(Action<Character> action)
    {
        if (player != null)
            action(player);
        foreach (var enemy in enemies)
        {
            if (enemy != null)
                action(enemy);
        }
    }

    /// <summary>
    /// Undoes what EnterIntro set: clamp, camera lock, character updates and player collision. Keep
    /// the two in step.
    /// </summary>
    private void LeaveIntro()
    {
        if (gameCamera != null)
        {
            gameCamera.SetEnableClamp(true);
            gameCamera.SetLocked(false);
        }
        ForEachCharacter(c => c.SetEnableUpdate(true));
        if (player != null)
        {
            player.EnableCollision();
            player.CorrectPosition3D();
        }
    }

    /// <summary>
    /// Needs an entry elevator and a player; without them nothing is frozen. UpdateIntro also
    /// leaves INTRO only through that elevator.
    /// </summary>
    private void EnterIntro()
    {
        var elevator = curLevel?.elevatorIn;
        if (elevator == null || player == null)
            return;
        if (gameCamera != null)
        {
            var stand = elevator.GetStandPoint();
            // The clamp goes off before the jump, or SetPosition would pull the camera's stored
            // position into the level's box. The lock then stops the follow spring from moving the
            // rig.
            gameCamera.SetEnableClamp(false);
            gameCamera.SetPosition(new Vector3(stand.X, 0f, stand.Z));
            gameCamera.SetLocked(true);
        }
        ForEachCharacter(c => c.SetEnableUpdate(false));
        player.DisableCollision();
        elevator.MoveIn(player);
    }

    private void EnterOutro()
    {
        var elevator = curLevel?.elevatorOut;
        if (elevator == null || player == null)
            return;
        var outPoint = elevator.GetOutPoint();
        player.Move(new Vec2(outPoint.X, outPoint.Z));
        var back = -elevator.GetForward();
        // The player is to face against the elevator's forward. The angle is in degrees from +X
        // towards +Z: a forward of (0, 0, 1) gives atan2(-1, 0) = -90 before normalizing.
        player.EnableTargetDirection(MathUtils.NormalizeAngle(MathF.Atan2(back.Z, back.X) * 180f / MathF.PI));
        player.DisableAutoAction();
        // Splits OUTRO in two for UpdateOutro: true while walking to the elevator, false during
        // the ride.
        isGoingToElevator = true;
    }

    /// <summary>
    /// Records "NAME_INDEX" with the level's name as value, the way the level events are sent (only while a level
    /// list is in use): the makers' dashboard counts revives and skips per level from "revive_level" and "skip_level".
    /// </summary>
    public void SendLevelEvent(string name)
    {
        if (!HasLevelList)
            return;
        var app = GameApplication.Instance;
        GameHooks.SendEvent?.Invoke(string.Format("{0}_{1}", name, app.GetLevelIndex()), app.GetLevelName());
    }

    private void EnterWin()
    {
        UnloadTutorial();
        GameHooks.Play(SFX_WIN);
        if (HasLevelList)
        {
            var app = GameApplication.Instance;
            // Level index 3 sends the event name "completed_level_3".
            GameHooks.SendEvent?.Invoke(string.Format("{0}_{1}", "completed_level", app.GetLevelIndex()), app.GetLevelName());
            if (app.GetLevelIndex() == app.RateLevel)
            {
                GameHooks.Push("UI/Views/Rate", OnRatePopupLoaded);
                // Returns here because OnRatePopupLoaded pushes the win screen on closing; falling
                // through would push it at once as well.
                return;
            }
        }
        GameHooks.Push("UI/Views/Win");
    }

    private void EnterLose()
    {
        GameHooks.Play(SFX_LOSE);
        CheckRewardedAds();
        var coins = HasApp ? GameApplication.Instance.coinCount : 0;
        // The lose screen is skipped only when neither way to revive is open. At a price of 100
        // with 60 coins, the level resets without rewarded ads but offers the screen with them.
        // Without an app the coins count as 0.
        if (coins < reviveCoinCost && !hasRewardedAds)
            ResetLevel(true);
        else
            GameHooks.Push("UI/Views/Lose", OnLosePopupLoaded);
    }

    /// <summary>Hands the revive price to the lose screen (any view with an Init taking the price).</summary>
    public void OnLosePopupLoaded(object? view)
    {
        if (view is IReviveOffer offer)
            offer.Init(reviveCoinCost);
    }

    /// <summary>At the rate level the rate screen comes first and the win screen follows when it closes.</summary>
    public void OnRatePopupLoaded(object? view)
    {
        if (view is IClosingView closing)
            closing.closeCallback = () => GameHooks.Push("UI/Views/Win");
    }

    protected override void Update()
    {
        base.Update();
        UpdateSlowMotion();
        var dt = Time.DeltaTime;
        switch (state)
        {
            case State.INTRO:
                UpdateIntro(dt);
                break;
            case State.OUTRO:
                UpdateOutro(dt);
                break;
            case State.RUN:
                UpdateRun(dt);
                break;
            case State.WINNING:
                if (numPendingVisuals == 0 && !AnyEnemyVisible())
                {
                    HapticFeedback.Generate(UIFeedbackType.Success);
                    SetState(State.WIN);
                }
                break;
            case State.LOSING:
                // The hero's body stays on the floor; the lose screen comes once it has fallen and lain a moment.
                if (player == null || !player.GameObject.ActiveSelf || player.deadTimer >= Characters.Character.DEAD_TIME)
                    SetState(State.LOSE);
                break;
        }
    }

    // A dead enemy lies on the floor for a moment before it goes; the win waits for that. Enemies still standing
    // (a win forced by the testers' console) don't hold it: they would never go.
    private bool AnyEnemyVisible()
    {
        foreach (var enemy in enemies)
        {
            if (enemy != null && Alive(enemy) && enemy.IsDead() && enemy.GameObject.ActiveSelf)
                return true;
        }
        return false;
    }

    private void UpdateIntro(float dt)
    {
        var elevator = curLevel?.elevatorIn;
        if (elevator == null || !elevator.UpdateState(dt))
            return;
        SetState(State.INTRO_WAIT);
        var shown = Hud;
        if (shown != null && player != null)
        {
            var started = false;
            void Begin()
            {
                if (started || state != State.INTRO_WAIT)
                    return;
                started = true;
                ShowStartLevel();
                SetState(State.RUN);
            }
            if (GuardHud(() => shown.ShowNotifyCircle(player, player.healthColor, Begin)))
                return;
            Begin(); // the ring could not be shown: the level starts without it
            return;
        }
        // Play never waits on the HUD: without one the level starts as soon as the ride ends.
        if (!_missingHudLogged)
        {
            _missingHudLogged = true;
            Vantry.Logger.Error("The level runs without its HUD: no HUD was loaded.");
        }
        ShowStartLevel();
        SetState(State.RUN);
    }

    private bool _missingHudLogged;

    private void UpdateOutro(float dt)
    {
        var elevator = curLevel?.elevatorOut;
        if (elevator == null || player == null)
            return;
        if (isGoingToElevator)
        {
            var p = player.GetPosition3D();
            gameCamera?.SetTargetPosition(p, p);
            // Both the walk and the final turn must be over before boarding.
            if (player.HasTarget() || player.HasTargetDirection())
                return;
            isGoingToElevator = false;
            if (gameCamera != null)
            {
                // With the clamp off, the target set above is set again so that it is no longer
                // held inside the level's box.
                gameCamera.SetEnableClamp(false);
                gameCamera.SetTargetPosition(p, p);
            }
            player.SetEnableUpdate(false);
            player.DisableCollision();
            elevator.MoveOut(player);
            return; // the ride runs from the next frame on
        }
        var stand = elevator.GetStandPoint();
        var standGround = new Vector3(stand.X, 0f, stand.Z);
        gameCamera?.SetTargetPosition(standGround, standGround);
        if (elevator.UpdateState(dt))
            SetState(State.WINNING);
    }

    private void UpdateRun(float dt)
    {
        levelTime += dt;
        UpdateActionMusic(dt);
        CheckActiveEnemies();
        UpdateTutorial();
        UpdateTouchControl();
        if (player == null)
            return;
        if (player.IsDead())
        {
            lockEnemy = null;
            SetState(State.LOSING);
        }
        else if (enemyHealth <= 0)
        {
            player.SetInvincible(REVIVE_PLAYER_INVINCIBLE_TIME, false);
            SetState(curLevel?.elevatorOut != null ? State.OUTRO : State.WINNING);
        }
    }
}
