/*
 * Moves and turns a character on the 2D map. Move and QueueMove only put points in
 * targetPointQueue; UpdateWalker takes the next one, has FindPath fill movePath and lets WalkPath
 * spend the step's time along it. StartCurrentMove and StopCurrentMove keep isMoving and movePath
 * in agreement. A requested facing waits in targetDirection until the character stands or is
 * paused. Speed is ramped at the end of a step, so each step walks with the speed the one before
 * left.
 */
using Sightline.Engine;
using Sightline.Geometry;
using Sightline.Geometry.Navigation;

namespace Sightline.Game.Characters;

public partial class Character
{
    public const float INSTANT_MOVE_ANGLE_LIMIT = 23.0f;
    public const float MIN_RELATIVE_SPEED = 0.34f;
    public const float MAX_RELATIVE_SPEED = 0.95f;
    /// <summary>
    /// Speed change per second: with dt = 0.05, walking adds 1.2 to speed and standing takes 2.4
    /// off.
    /// </summary>
    public const float MOVE_ACCEL = 24.0f;
    public const float MOVE_DEACCEL = 48.0f;
    public const float NEAR_PATH_LIMIT = 0.1f;

    [NotSerialized] public Vec2 position;
    [NotSerialized] public float speed;
    [NotSerialized] public float direction;
    [NotSerialized] public bool isMoving;
    [NotSerialized] public Vec2 targetPos;
    // PERF: room for a long path and a long wander queue from the start, so walking in play grows neither.
    /// <summary>The remaining way points of the current move, the next one last.</summary>
    [NotSerialized] public readonly List<Vec2> movePath = new(32);
    /// <summary>
    /// Where the last walking step ended; UpdateWalker compares it with position to notice a push
    /// from outside.
    /// </summary>
    [NotSerialized] public Vec2 lastMovePosition;
    [NotSerialized] public float moveDirection;
    [NotSerialized] public readonly Queue<Vec2> targetPointQueue = new(32);
    /// <summary>
    /// The tail of targetPointQueue, which a Queue does not expose; it has meaning only while the
    /// queue holds points.
    /// </summary>
    [NotSerialized] public Vec2 lastTargetQueuePoint;
    [NotSerialized] public bool hasTargetDirection;
    [NotSerialized] public float targetDirection;
    [NotSerialized] public bool pauseMove;
    [NotSerialized] public bool isShooting;
    [NotSerialized] public PathFinder? pathFinder;
    [NotSerialized] public PathFinderData? pathFinderData;

    // ---- requests ----

    public void Move(Vec2 pos)
    {
        if (IsDead())
            return;
        targetPointQueue.Clear();
        if (isMoving)
        {
            // Already heading there: the path is kept and only the queued points are dropped.
            if (MathUtils.IsSamePoint(pos, targetPos))
                return;
            StopCurrentMove();
        }
        else if (MathUtils.IsSamePoint(pos, position))
        {
            return;
        }
        targetPointQueue.Enqueue(pos);
        lastTargetQueuePoint = pos;
    }

    public void QueueMove(Vec2 pos)
    {
        if (IsDead())
            return;
        // A repeat of the last point in line is dropped. That is the newest queued point, else the
        // current target, else where the character stands.
        var reference = targetPointQueue.Count > 0 ? lastTargetQueuePoint : isMoving ? targetPos : position;
        if (MathUtils.IsSamePoint(pos, reference))
            return;
        targetPointQueue.Enqueue(pos);
        lastTargetQueuePoint = pos;
    }

    public void StopMove()
    {
        StopCurrentMove();
        targetPointQueue.Clear();
    }

    public void FindPath(Vec2 source, Vec2 target)
    {
        if (pathFinder == null || pathFinderData == null)
        {
            movePath.Clear();
            return;
        }
        pathFinder.FindPath(movePath, source, target, pathFinderData);
    }

    public void EnableTargetDirection(float dir)
    {
        // Kept within one turn: a huge angle (a tutorial line may carry one) would leave no room for the facing
        // in the difference, and the turn would never arrive.
        dir = MathUtils.NormalizeAngle(dir);
        // With a move under way or queued, the request is kept even if the facing already matches,
        // because walking may turn the character away.
        if (!HasTarget() && MathF.Abs(Mathf.DeltaAngle(direction, dir)) <= 0.00001f)
        {
            hasTargetDirection = false;
            return;
        }
        targetDirection = dir;
        hasTargetDirection = true;
    }

    public void DisableTargetDirection() => hasTargetDirection = false;

    public bool HasTargetDirection() => hasTargetDirection;

    public void SetPauseMove(bool value) => pauseMove = value;

    public bool GetPauseMove() => pauseMove;

    public bool HasTarget() => isMoving || targetPointQueue.Count > 0;

    public bool IsMoving() => isMoving;

    /// <summary>A character the host moved walks back to where the logic had it.</summary>
    public void CorrectPosition3D()
    {
        // Read first, because position then jumps to the body's place and the old one becomes the
        // target.
        var p = position;
        position = GetBodyPosition();
        Move(p);
    }

    /// <summary>How much of its top speed the character is using, 0 to 1.</summary>
    public float GetRelativeSpeed()
    {
        float lo = MIN_RELATIVE_SPEED * maxSpeed;
        float hi = MAX_RELATIVE_SPEED * maxSpeed;
        // A range this narrow, as with maxSpeed near 0, would mean dividing by almost nothing.
        // With maxSpeed 10 the range runs from 3.4 to 9.5, and a speed of 5 gives about 0.26.
        if (hi - 0.00001f < lo)
            return speed < hi ? 0f : 1f;
        return Math.Clamp((speed - lo) / (hi - lo), 0f, 1f);
    }

    // ---- steps ----

    public void CheckTargetPointQueue()
    {
        if (!isMoving && targetPointQueue.Count > 0)
            StartCurrentMove(targetPointQueue.Dequeue());
    }

    public void StartCurrentMove(Vec2 pos)
    {
        targetPos = pos;
        if (!MathUtils.IsSamePoint(pos, position))
        {
            FindPath(position, targetPos);
            if (movePath.Count > 0)
            {
                isMoving = true;
                lastMovePosition = position;
                // isMoving has to be set by now, or GetMoveDirection would return the facing.
                moveDirection = GetMoveDirection();
                return;
            }
        }
        // Already there or no way found: the move is dropped, and UpdateWalker's loop goes on to
        // the next queued point.
        StopCurrentMove();
    }

    public void StopCurrentMove()
    {
        movePath.Clear();
        isMoving = false;
    }

    public float GetMoveDirection()
    {
        if (!isMoving || movePath.Count == 0)
            return direction;
        return MathUtils.GetNormalizeAngle(movePath[^1] - position);
    }

    public Vec2 GetMoveVector()
    {
        // At rest there is no direction; otherwise the result has length one, whatever the speed.
        if (!isMoving || movePath.Count == 0)
            return Vec2.Zero;
        return (movePath[^1] - position).Normalized;
    }

    /// <summary>Seconds needed to turn from the facing to <paramref name="target"/>.</summary>
    public float GetRotateTime(float target) => MathF.Abs(Mathf.DeltaAngle(direction, target)) / rotateSpeed;

    /// <summary>Turns along the shorter way by at most rotateSpeed × time degrees, landing on the target when in reach.</summary>
    public void RotateTowardTarget(float target, float time)
    {
        // The signed shorter way: from 350 to 10 it is +20, so a step of 15 reaches 365,
        // normalized to 5.
        float delta = Mathf.DeltaAngle(direction, target);
        float step = rotateSpeed * time;
        direction = MathF.Abs(delta) <= step
            ? MathUtils.NormalizeAngle(target)
            : MathUtils.NormalizeAngle(direction + MathF.Sign(delta) * step);
    }

    public void MoveTowardTarget(Vec2 target, float dt)
    {
        var d = target - position;
        float length = d.Magnitude;
        float step = speed * dt;
        position = length <= step || length <= 0f ? target : position + d * (step / length);
    }

    /// <summary>The walker: follows the move queue and the path, turning and ramping the speed.</summary>
    protected float UpdateWalker(float dt)
    {
        // The time left in this step. A move that ends early hands the rest to the next queued
        // one.
        float t = dt;
        while (t > 0f)
        {
            CheckTargetPointQueue();
            if (!isMoving || pauseMove)
                break;
            if (MathUtils.IsSamePoint(position, targetPos))
            {
                StopCurrentMove();
                continue;
            }
            // A shift smaller than NEAR_PATH_LIMIT keeps the path, and the walk simply goes on
            // from the shifted place.
            if (!MathUtils.IsSamePoint(position, lastMovePosition) && Vec2.Distance(position, lastMovePosition) >= NEAR_PATH_LIMIT)
            {
                // Pushed off the path: plan again from here.
                StartCurrentMove(targetPos);
                if (!isMoving)
                    continue;
                moveDirection = GetMoveDirection();
            }
            t = WalkPath(t);
            if (movePath.Count == 0)
                StopCurrentMove();
        }

        // Walking uses up all the time. Standing returns what is left, a finished turn returns 0,
        // and an unfinished one returns t − r, which is negative: 0.1 s against a needed 0.25 s
        // gives −0.15.
        float result = t;
        if (isMoving && !pauseMove)
        {
            lastMovePosition = position;
        }
        else if (hasTargetDirection)
        {
            float r = GetRotateTime(targetDirection);
            if (r <= t)
            {
                direction = MathUtils.NormalizeAngle(targetDirection);
                hasTargetDirection = false;
                result = 0f;
            }
            else
            {
                RotateTowardTarget(targetDirection, t);
                result = t - r;
            }
        }

        bool walking = isMoving && !pauseMove;
        if (animator != null)
        {
            animator.SetBool("IsMoving", walking);
            if (isShooting)
            {
                // Shoot raises this flag; clearing it here keeps one request from triggering again
                // on the next step.
                isShooting = false;
                animator.SetTrigger("Shoot");
            }
        }
        else
        {
            isShooting = false;
        }

        // Takes the whole dt, so speed builds up even while the character turns in place.
        speed = Math.Clamp(speed + dt * (walking ? MOVE_ACCEL : -MOVE_DEACCEL), 0f, maxSpeed);
        return result;
    }

    /// <summary>Walks the path, next point first, for up to t seconds; returns the time left.</summary>
    private float WalkPath(float t)
    {
        while (movePath.Count > 0)
        {
            var p = movePath[^1];
            float phi = MathF.Abs(Mathf.DeltaAngle(direction, moveDirection));
            // A 90° change at 360° per second first turns 67° in place, about 0.19 s; the last 23°
            // are turned while walking.
            if (phi > INSTANT_MOVE_ANGLE_LIMIT)
            {
                // Beyond the limit the character turns in place before it takes a step.
                float turnTime = (phi - INSTANT_MOVE_ANGLE_LIMIT) / rotateSpeed;
                if (t <= turnTime)
                {
                    RotateTowardTarget(moveDirection, t);
                    return 0f;
                }
                RotateTowardTarget(moveDirection, turnTime);
                t -= turnTime;
                phi = INSTANT_MOVE_ANGLE_LIMIT;
            }

            float distance = Vec2.Distance(position, p);
            // Distance is tested first, so a point already reached costs no time even at speed 0.
            // Otherwise speed 0 gives an infinite time, and the branch below turns the character
            // without moving it.
            float stepTime = distance <= 0f ? 0f : speed > 0f ? distance / speed : float.PositiveInfinity;
            if (t <= stepTime)
            {
                MoveTowardTarget(p, t);
                RotateTowardTarget(moveDirection, MathF.Min(t, phi / rotateSpeed));
                return 0f;
            }
            position = p;
            RotateTowardTarget(moveDirection, MathF.Min(stepTime, phi / rotateSpeed));
            // The turn runs during the walk, so only the walking time is taken off.
            t -= stepTime;
            movePath.RemoveAt(movePath.Count - 1);
            if (movePath.Count == 0)
                return t;
            moveDirection = GetMoveDirection();
        }
        return t;
    }
}
