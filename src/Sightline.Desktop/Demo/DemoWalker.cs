/*
 * Each frame moves the object one step in a straight line over x/z, keeping its height, towards a
 * target set by WalkTo or, when wandering, drawn by PickWanderTarget. Arrival or a wall ahead
 * clears the target, so a later frame can pick another.
 */
using System.Numerics;
using Sightline.Engine;
using Random = Sightline.Engine.Random;

namespace Sightline.Desktop.Demo;

/// <summary>Walks its object on the ground towards a target, turning to face where it goes; wanders when told to.</summary>
public sealed class DemoWalker : Behaviour
{
    public float speed = 3f;
    public bool wander;
    public DemoWalls? walls;
    public Vector2 roomMin;
    public Vector2 roomMax;

    private Vector2? _target;

    public void WalkTo(Vector2 point) => _target = point;

    protected override void Update()
    {
        base.Update();
        var position = new Vector2(Transform.Position.X, Transform.Position.Z);
        if (_target == null && wander)
            _target = PickWanderTarget(position);
        if (_target is not { } target)
            return;
        var to = target - position;
        var distance = to.Length();
        var step = speed * Time.DeltaTime;
        // Snapping avoids overshoot: at speed 3 and a 1/60 s frame, the last 0.05 is closed at
        // once. It also keeps a near-zero distance out of the division below.
        if (distance <= step || distance < 1e-4f)
        {
            Transform.Position = new Vector3(target.X, Transform.Position.Y, target.Y);
            _target = null;
            return;
        }
        var direction = to / distance;
        var next = position + direction * step;
        if (walls != null && walls.IsInside(next, 0.3f))
        {
            _target = null;
            return;
        }
        Transform.Position = new Vector3(next.X, Transform.Position.Y, next.Y);
        Transform.Yaw = Quat.YawOf(new Vector3(direction.X, 0, direction.Y));
    }

    private Vector2? PickWanderTarget(Vector2 from)
    {
        var candidate = new Vector2(Random.Range(roomMin.X, roomMax.X), Random.Range(roomMin.Y, roomMax.Y));
        var to = candidate - from;
        var length = to.Length();
        if (length < 0.5f || walls == null)
            return null;
        // Cast returns its limit when no wall is nearer, so for a candidate 5 away, a wall at 5.2
        // rejects it, being short of 5.4.
        return walls.Cast(from, to / length, length + 0.4f) < length + 0.4f ? null : candidate;
    }
}
