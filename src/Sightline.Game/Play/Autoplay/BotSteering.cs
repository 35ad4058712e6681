using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Characters.Roles;
using Sightline.Geometry;
using Sightline.Geometry.Navigation;

namespace Sightline.Game.Play.Autoplay;

/// <summary>
/// What every playing bot shares: ways on the level's path finder, and turning a point of a way into a spot on
/// the screen that a tap can reach (clear of the HUD, not on an enemy). A bot only reads what the screen shows.
/// </summary>
public abstract class BotSteering
{
    // Touches keep clear of the screen's edges, where the HUD's buttons sit.
    private const float SIDE_MARGIN = 0.02f;
    private const float TOP_MARGIN = 0.14f;
    private const float BOTTOM_MARGIN = 0.16f;
    // Spacing of the points tried along a way, the shortest walk worth a tap, and how far from an enemy a
    // ground tap lands (closer, the tap would land on the enemy).
    private const float PATH_STEP = 0.25f;
    private const float MIN_WALK = 0.5f;
    private const float MAX_TAP_WALK = 14f;
    private const float ENEMY_CLEARANCE = 0.6f;

    protected readonly List<Vec2> _path = new();
    private PathFinderData? _data;
    private PathFinder? _dataOwner;

    /// <summary>The next touch, or false while the hero is busy with the last order.</summary>
    public abstract bool TryChoose(Game game, float dt, out AutoplayOrder order);

    // The farthest spot along the way that a tap can reach; the screen's edges (under the HUD) are skipped, not an end.
    protected bool TryAlongPath(Game game, Vec2 from, out Vector2 screen)
    {
        screen = default;
        var found = false;
        var at = from;
        var walked = 0f;
        for (var i = _path.Count - 1; i >= 0 && walked < MAX_TAP_WALK; i--)
        {
            var next = _path[i];
            var steps = Math.Max(1, (int)MathF.Ceiling(Vec2.Distance(at, next) / PATH_STEP));
            for (var k = 1; k <= steps; k++)
            {
                var p = at + (next - at) * (k / (float)steps);
                var s = game.WorldToScreenPoint(Ground(p));
                if (Vec2.Distance(p, from) > MIN_WALK && IsTouchable(s) && !NearAnEnemy(game, p) && game.SelectTargetPoint(Ground(p), out _))
                {
                    screen = s;
                    found = true;
                }
            }
            walked += Vec2.Distance(at, next);
            at = next;
        }
        return found;
    }

    // Pressed against a wall the hero can find no way on; a step to the middle of its own cell or a free
    // neighbour, the one nearest the goal, frees it.
    protected static bool TryCellCentre(Game game, Vec2 from, Vec2 goal, out Vector2 screen)
    {
        screen = default;
        var best = float.MaxValue;
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                var centre = new Vec2(MathF.Floor(from.x) + 0.5f + dx, MathF.Floor(from.y) + 0.5f + dy);
                var s = game.WorldToScreenPoint(Ground(centre));
                var d = Vec2.Distance(centre, goal);
                if (d < best && Vec2.Distance(centre, from) > 0.05f && IsTouchable(s) && game.SelectTargetPoint(Ground(centre), out _))
                {
                    best = d;
                    screen = s;
                }
            }
        }
        return best < float.MaxValue;
    }

    private static bool NearAnEnemy(Game game, Vec2 p)
    {
        foreach (var enemy in game.enemies)
        {
            if (enemy != null && !enemy.IsDead() && Vec2.Distance(enemy.GetPosition(), p) < ENEMY_CLEARANCE)
                return true;
        }
        return false;
    }

    protected Enemy? Nearest(Game game, Vec2 from)
    {
        Enemy? best = null;
        var bestLength = float.MaxValue;
        foreach (var enemy in game.enemies)
        {
            if (enemy == null || enemy.IsDead() || !enemy.GameObject.ActiveInHierarchy)
                continue;
            var length = WayLength(game.pathFinder!, from, enemy.GetPosition());
            if (length < bestLength)
            {
                bestLength = length;
                best = enemy;
            }
        }
        return best;
    }

    protected float WayLength(PathFinder finder, Vec2 from, Vec2 to)
    {
        FindPath(finder, from, to);
        if (_path.Count == 0)
            return float.MaxValue;
        var length = 0f;
        var at = from;
        for (var i = _path.Count - 1; i >= 0; i--)
        {
            length += Vec2.Distance(at, _path[i]);
            at = _path[i];
        }
        return length;
    }

    protected void FindPath(PathFinder finder, Vec2 from, Vec2 to)
    {
        if (_dataOwner != finder)
        {
            _data = new PathFinderData(finder.GetPoints(), finder.GetSourceIndex(), finder.GetTargetIndex());
            _dataOwner = finder;
        }
        finder.FindPath(_path, from, to, _data!);
    }

    protected static Vector3 Ground(Vec2 p) => new(p.x, 0f, p.y);

    protected static bool IsTouchable(Vector2 s)
    {
        float w = Camera.ScreenWidth, h = Camera.ScreenHeight;
        if (s.X < w * SIDE_MARGIN || s.X > w * (1f - SIDE_MARGIN) || s.Y < h * BOTTOM_MARGIN || s.Y > h * (1f - TOP_MARGIN))
            return false;
        // A widget there would take the touch instead of the ground.
        return !UIRaycaster.Raycast(s, out _);
    }
}
