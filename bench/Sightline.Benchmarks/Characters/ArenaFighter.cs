/*
 * A scripted fighter for load tests: each update it picks a random goal when it has none, then
 * fires at the closest opponent that its shot prediction, range and angle checks accept.
 */
using Sightline.Game.Characters;
using Sightline.Geometry;
using Random = System.Random;

namespace Sightline.Benchmarks.Characters;

/// <summary>A fighter with the simplest of minds: walk somewhere, shoot the nearest enemy it can see.</summary>
public sealed class ArenaFighter : Character
{
    public List<Vec2> goals = new();
    public List<ArenaFighter> enemies = new();
    public Random rng = new(1);

    public override float UpdateAction(float dt)
    {
        // The goals list must not be empty, since indexing it would throw.
        if (!HasTarget())
            Move(goals[rng.Next(goals.Count)]);

        ArenaFighter? best = null;
        float bestDistance = float.MaxValue, bestAngle = 0f;
        foreach (var e in enemies)
        {
            // The list may hold this fighter too; comparing sides skips it along with its allies.
            if (e.side == side || !GetShootPrediction(e, out float angle, out float distance, weapon!.GetBulletSpeed()))
                continue;
            if (distance < bestDistance && IsInWeaponRange(distance) && IsInWeaponAngle(angle))
            {
                best = e;
                bestDistance = distance;
                bestAngle = angle;
            }
        }
        if (best != null)
            Shoot(bestAngle, best);
        return base.UpdateAction(dt);
    }
}
