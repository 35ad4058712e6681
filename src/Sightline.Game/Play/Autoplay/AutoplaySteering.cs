using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Characters.Pickups;
using Sightline.Game.Characters.Roles;
using Sightline.Geometry;
using Sightline.Geometry.Navigation;

namespace Sightline.Game.Play.Autoplay;

/// <summary>
/// Picks where to touch during play, as a player would: hurt, it fetches the nearest health pack; otherwise it
/// heads for the nearest enemy (by the way there, not through walls) with an attack move, tapping the ground along
/// the way as far ahead as the screen shows, so the hero stops to shoot as soon as the enemy is in its sights.
/// The hero aims and fires by itself.
/// </summary>
public sealed class AutoplaySteering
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
    // Below this share of its health the hero goes for a health pack first.
    private const float HURT_SHARE = 0.5f;
    // A walk under way is renewed this often, since the enemy it heads for moves.
    private const float RENEW_TIME = 2.5f;
    // Seconds without any enemy losing health after which standing off is given up.
    private const float STALL_TIME = 4f;
    // A walk that moved the hero less than this in that many seconds is stuck.
    private const float STUCK_DISTANCE = 0.15f;
    private const float STUCK_TIME = 1.5f;

    private readonly List<Vec2> _path = new();
    private PathFinderData? _data;
    private PathFinder? _dataOwner;
    private float _sinceOrder;
    private int _lastEnemyHealth = -1;
    private float _sinceProgress;
    private Vec2 _lastSpot;
    private Vec2? _packGoal;
    private float _sinceMoved;

    /// <summary>The next touch, or false while the hero is busy with the last order.</summary>
    public bool TryChoose(Game game, float dt, out AutoplayOrder order)
    {
        order = default;
        _sinceOrder += dt;
        var player = game.player;
        if (player == null || player.IsDead() || game.pathFinder == null)
            return false;
        // Standing off an enemy that can't be hit from here (a wall's corner in the way) gets nowhere: then
        // the hero is sent at the enemy itself.
        if (game.enemyHealth != _lastEnemyHealth)
        {
            _lastEnemyHealth = game.enemyHealth;
            _sinceProgress = 0f;
        }
        else
            _sinceProgress += dt;
        var stalled = _sinceProgress > STALL_TIME;
        // A hero that was sent somewhere and hasn't budged is wedged in a corner.
        if (Vec2.Distance(player.GetPosition(), _lastSpot) > STUCK_DISTANCE || player.pauseMove || !player.HasTarget())
        {
            _lastSpot = player.GetPosition();
            _sinceMoved = 0f;
        }
        else
            _sinceMoved += dt;
        if (_sinceMoved > STUCK_TIME && TryCellCentre(game, player.GetPosition(), player.GetPosition(), out var free))
        {
            _sinceMoved = 0f;
            _sinceOrder = 0f;
            order = new AutoplayOrder(free, false);
            return true;
        }
        var from = player.GetPosition();
        // Hurt, the hero breaks off whatever it does for the nearest pack that heals or guards it.
        var pack = player.health < player.maxHealth * HURT_SHARE ? NearestHealth(game, from) : null;
        var newPack = pack is { } p && (_packGoal is not { } q || Vec2.Distance(p, q) > 0.01f);
        if (!newPack && player.HasTarget() && _sinceOrder < RENEW_TIME && !(stalled && player.pauseMove))
            return false;

        Vec2 goal;
        bool attack;
        _packGoal = pack;
        if (pack is { } healing)
        {
            goal = healing;
            attack = false;
        }
        else if (Nearest(game, from) is { } enemy)
        {
            goal = enemy.GetPosition();
            attack = !stalled;
            var onScreen = game.WorldToScreenPoint(Ground(goal));
            if (stalled && IsTouchable(onScreen))
            {
                // A tap on the enemy locks the hero onto it: it walks up to it, shooting as it goes.
                _sinceOrder = 0f;
                _sinceProgress = 0f;
                order = new AutoplayOrder(onScreen, false);
                return true;
            }
        }
        else
            return false;

        FindPath(game.pathFinder, from, goal);
        var along = TryAlongPath(game, from, out var screen);
        if (!along && !TryCellCentre(game, from, goal, out screen))
            return false;
        _sinceOrder = 0f;
        order = new AutoplayOrder(screen, attack);
        return true;
    }

    // The farthest spot along the way that a tap can reach; the screen's edges (under the HUD) are skipped, not an end.
    private bool TryAlongPath(Game game, Vec2 from, out Vector2 screen)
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
    private static bool TryCellCentre(Game game, Vec2 from, Vec2 goal, out Vector2 screen)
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

    private Enemy? Nearest(Game game, Vec2 from)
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

    private Vec2? NearestHealth(Game game, Vec2 from)
    {
        Vec2? best = null;
        var bestLength = float.MaxValue;
        foreach (var pickup in Sightline.Engine.Object.FindObjectsOfType<Pickup>())
        {
            if (pickup.hasCollected || !pickup.GameObject.ActiveInHierarchy || !Heals(pickup.GetBoosterName()))
                continue;
            var p = pickup.Transform.Position;
            var at = new Vec2(p.X, p.Z);
            var length = WayLength(game.pathFinder!, from, at);
            if (length < bestLength)
            {
                bestLength = length;
                best = at;
            }
        }
        return best;
    }

    private static bool Heals(string booster) =>
        booster.StartsWith("health", StringComparison.Ordinal) || booster.StartsWith("shield", StringComparison.Ordinal)
        || booster.StartsWith("invincibility", StringComparison.Ordinal);

    private float WayLength(PathFinder finder, Vec2 from, Vec2 to)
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

    private void FindPath(PathFinder finder, Vec2 from, Vec2 to)
    {
        if (_dataOwner != finder)
        {
            _data = new PathFinderData(finder.GetPoints(), finder.GetSourceIndex(), finder.GetTargetIndex());
            _dataOwner = finder;
        }
        finder.FindPath(_path, from, to, _data!);
    }

    private static Vector3 Ground(Vec2 p) => new(p.x, 0f, p.y);

    private static bool IsTouchable(Vector2 s)
    {
        float w = Camera.ScreenWidth, h = Camera.ScreenHeight;
        if (s.X < w * SIDE_MARGIN || s.X > w * (1f - SIDE_MARGIN) || s.Y < h * BOTTOM_MARGIN || s.Y > h * (1f - TOP_MARGIN))
            return false;
        // A widget there would take the touch instead of the ground.
        return !UIRaycaster.Raycast(s, out _);
    }
}
