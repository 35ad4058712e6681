/*
 * Moves a cabin and a player through a ride as a state machine driven from outside. MoveIn or
 * MoveOut picks the chain of states, and the caller then feeds UpdateState game time until it
 * returns true. SetState does what belongs to entering a state, such as firing a door trigger or
 * starting a walk, while UpdateState does the work of each frame and decides when to move on. Both
 * chains end in ILDE, the one state from which a new ride can start. LateUpdate stands apart from
 * the ride and only places the door panels from the animator's progress.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Characters;

namespace Sightline.Game.Play;

/// <summary>
/// The level's lift. Entry: the cabin rises from below with the player inside, opens, the player walks out and
/// the doors close. Exit: the doors open, the player walks in, the doors close and the ride is over.
/// </summary>
public sealed class Elevator : Behaviour
{
    public enum State
    {
        ILDE = -1,
        IN_MOVE_UP = 0,
        IN_OPEN = 1,
        IN_GO_OUT = 2,
        IN_CLOSE = 3,
        OUT_OPEN = 4,
        OUT_GO_IN = 5,
        OUT_CLOSE = 6,
    }

    /// <summary>
    /// Local height at which the entry ride starts; at MOVE_SPEED 10 the 7.5 units up to 0 take
    /// 0.75 seconds.
    /// </summary>
    public const float Y_LOW = -7.5f;
    public const float MOVE_SPEED = 10.0f;
    public const float GO_OUT_SPEED = 3.0f;
    /// <summary>
    /// Serves both as the trigger sent to the animator and as the state name that DoorsShow and
    /// LateUpdate look for, so the animator needs both under this name. CLOSE is likewise a trigger
    /// and an awaited state.
    /// </summary>
    public const string OPEN = "Open";
    public const string CLOSE = "Close";
    private const float ARRIVED = 0.00001f;

    /// <summary>The exit lift of the level (the builder marks it); the entry one otherwise.</summary>
    public bool isExit;
    public Transform? standPoint;
    public Transform? outPoint;
    public Animator? doorAnimator;

    /// <summary>The door panels, slid apart while the doors open (looks only).</summary>
    public Transform? leftDoor;
    public Transform? rightDoor;
    public float doorSlide = 0.45f;

    [NotSerialized] public Vector3 startPosition;
    [NotSerialized] public Character? player;
    [NotSerialized] public State state = State.ILDE;
    /// <summary>
    /// The walk's own position in world space, advanced by Walk and pushed onto the player, never
    /// read back from him.
    /// </summary>
    [NotSerialized] public Vector3 playerPosition;
    [NotSerialized] public Vector3 playerTargetPosition;

    /// <summary>
    /// Local positions taken in Awake. LateUpdate offsets from these and not from the current
    /// position, so the slide can't add up from frame to frame.
    /// </summary>
    private Vector3 _leftClosed;
    private Vector3 _rightClosed;

    protected override void Awake()
    {
        base.Awake();
        startPosition = Transform.LocalPosition;
        if (leftDoor != null)
            _leftClosed = leftDoor.LocalPosition;
        if (rightDoor != null)
            _rightClosed = rightDoor.LocalPosition;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (doorAnimator == null)
            return;
        // The open share of the doors: a quarter into "Opening" gives 0.25, a quarter into
        // "Closing" gives 0.75, which with a doorSlide of 0.45 moves each panel 0.3375. A state
        // not named here counts as shut.
        var open = doorAnimator.CurrentStateName switch
        {
            "Opening" => doorAnimator.NormalizedTime,
            OPEN => 1f,
            "Closing" => 1f - doorAnimator.NormalizedTime,
            _ => 0f,
        };
        open = Math.Clamp(open, 0f, 1f);
        if (leftDoor != null)
            leftDoor.LocalPosition = _leftClosed - new Vector3(doorSlide * open, 0f, 0f);
        if (rightDoor != null)
            rightDoor.LocalPosition = _rightClosed + new Vector3(doorSlide * open, 0f, 0f);
    }

    public Vector3 GetStandPoint() => standPoint != null ? standPoint.Position : Transform.Position;

    /// <summary>
    /// Without an out point the player is sent one Forward vector ahead of the cabin.
    /// </summary>
    public Vector3 GetOutPoint() => outPoint != null ? outPoint.Position : Transform.Position + Transform.Forward;

    public Vector3 GetForward() => Transform.Forward;

    public void Open() => doorAnimator?.SetTrigger(OPEN);

    public void Close() => doorAnimator?.SetTrigger(CLOSE);

    /// <summary>Starts the entry ride with the player in the cabin; ignored unless idle.</summary>
    public void MoveIn(Character rider)
    {
        ArgumentNullException.ThrowIfNull(rider);
        if (state != State.ILDE)
            return;
        player = rider;
        // Lower the cabin before the stand point is read below, or the rider would be placed where
        // the cabin stood before.
        Transform.LocalPosition = new Vector3(startPosition.X, Y_LOW, startPosition.Z);
        SetState(State.IN_MOVE_UP);
        rider.ForcePosition3D(GetStandPoint());
    }

    /// <summary>Starts the exit ride: the doors open for the player standing outside; ignored unless idle.</summary>
    public void MoveOut(Character rider)
    {
        ArgumentNullException.ThrowIfNull(rider);
        if (state != State.ILDE)
            return;
        player = rider;
        SetState(State.OUT_OPEN);
    }

    public void SetState(State newState)
    {
        // Entering the current state again does nothing, so a door trigger or a walk isn't started
        // twice.
        if (newState == state)
            return;
        state = newState;
        switch (newState)
        {
            case State.ILDE:
                player = null;
                break;
            case State.IN_OPEN:
            case State.OUT_OPEN:
                Open();
                break;
            case State.IN_GO_OUT:
                BeginWalk(GetStandPoint(), GetOutPoint());
                break;
            case State.OUT_GO_IN:
                BeginWalk(GetOutPoint(), GetStandPoint());
                break;
            case State.IN_CLOSE:
            case State.OUT_CLOSE:
                Close();
                break;
        }
    }

    private void BeginWalk(Vector3 from, Vector3 to)
    {
        // The walk starts at the given point wherever the player stands, so the first Walk step
        // puts him on the line between the two points.
        playerPosition = from;
        playerTargetPosition = to;
        player?.ForceMove();
    }

    /// <summary>Advances the ride by dt seconds of game time; true on the frame the ride ends.</summary>
    public bool UpdateState(float dt)
    {
        switch (state)
        {
            case State.IN_MOVE_UP:
            {
                var p = Transform.LocalPosition;
                p.Y += MOVE_SPEED * dt;
                if (p.Y >= 0f)
                {
                    // Cuts off the overshoot: from -0.2 with dt 0.05 the cabin would reach 0.3,
                    // and it stops at 0 instead.
                    p.Y = 0f;
                    Transform.LocalPosition = p;
                    SetState(State.IN_OPEN);
                }
                else
                {
                    Transform.LocalPosition = p;
                }
                // Done after the cabin has moved, and on the arrival frame too, so the rider
                // doesn't lag a frame behind.
                player?.ForcePosition3D(GetStandPoint());
                return false;
            }
            case State.IN_OPEN:
                // A change of state ends this call's work, so even without an animator each door
                // state takes one call.
                if (DoorsShow(OPEN))
                    SetState(State.IN_GO_OUT);
                return false;
            case State.OUT_OPEN:
                if (DoorsShow(OPEN))
                    SetState(State.OUT_GO_IN);
                return false;
            case State.IN_GO_OUT:
                if (Walk(dt))
                    SetState(State.IN_CLOSE);
                return false;
            case State.OUT_GO_IN:
                if (Walk(dt))
                    SetState(State.OUT_CLOSE);
                return false;
            case State.IN_CLOSE:
            case State.OUT_CLOSE:
                if (!DoorsShow(CLOSE))
                    return false;
                // Drops the player before true is returned; the next call finds ILDE and returns
                // false, so the end is reported once.
                SetState(State.ILDE);
                return true;
            default:
                return false;
        }
    }

    // Without a door animation the doors count as open or shut at once.
    private bool DoorsShow(string stateName) => doorAnimator == null || doorAnimator.IsInState(stateName);

    private bool Walk(float dt)
    {
        playerPosition = MoveTowards(playerPosition, playerTargetPosition, GO_OUT_SPEED * dt);
        player?.ForcePosition3D(playerPosition);
        if (Vector3.Distance(playerPosition, playerTargetPosition) > ARRIVED)
            return false;
        player?.ForceStop();
        return true;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        var length = d.Length();
        // The last step returns the target itself, so Walk then measures a distance of 0. With 2
        // units to go and a step of 0.3 the point moves 0.3; with 0.2 to go it lands on the
        // target.
        return length <= step || length == 0f ? to : from + d / length * step;
    }
}
