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
/// Picks where to touch during play, as a careful player would: hurt, it fetches the nearest health pack;
/// otherwise it heads for the nearest enemy (by the way there, not through walls) with an attack move, so the
/// hero stops to shoot as soon as the enemy is in its sights. It keeps out of the enemies' view cones on the way
/// (<see cref="StealthMap"/>): it walks round them, cell by cell, and where every way leads through one it waits
/// for the cone to turn, for a while. The hero aims and fires by itself.
/// </summary>
public sealed class AutoplaySteering : BotSteering
{
    // Below this share of its health the hero goes for a health pack first.
    private const float HURT_SHARE = 0.5f;
    // A walk under way is renewed this often, since the enemy it heads for moves.
    private const float RENEW_TIME = 2.5f;
    // Seconds without any enemy losing health after which standing off is given up.
    private const float STALL_TIME = 4f;
    // A walk that moved the hero less than this in that many seconds is stuck.
    private const float STUCK_DISTANCE = 0.15f;
    private const float STUCK_TIME = 1.5f;
    // While sneaking the way is planned again this often, as the cones turn; a wait lasts at most so long.
    private const float SNEAK_RENEW = 0.4f;
    private const float MAX_WAIT = 6f;
    // How many cells of the way ahead a single tap may reach.
    private const int SNEAK_LOOKAHEAD = 8;
    // A firing spot keeps this far inside the gun's reach, since the enemy may step.
    private const float FIRING_MARGIN = 0.4f;
    // How far past a closing enemy's reach the hero backs off.
    private const float BACK_OFF = 1.2f;
    // The enemy the hero goes for stays its aim until another is nearer by this much of the way.
    private const float KEEP_TARGET = 2f;

    private readonly StealthMap _map = new();
    private Enemy? _target;
    private bool _sneaking;
    private float _waited;

    private float _sinceOrder;
    private int _lastEnemyToughness = -1;
    private float _sinceProgress;
    private Vec2 _lastSpot;
    private Vec2? _packGoal;
    private float _sinceMoved;

    /// <summary>The next touch, or false while the hero is busy with the last order.</summary>
    public override bool TryChoose(Game game, float dt, out AutoplayOrder order)
    {
        order = default;
        _sinceOrder += dt;
        var player = game.player;
        if (player == null || player.IsDead() || game.pathFinder == null)
            return false;
        // Standing off an enemy that can't be hit from here (a wall's corner in the way) gets nowhere: then
        // the hero is sent at the enemy itself. Hits a shield soaks up are progress too (its bar shrinks).
        var toughness = EnemyToughness(game);
        if (toughness != _lastEnemyToughness)
        {
            _lastEnemyToughness = toughness;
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
        if (!newPack && player.HasTarget() && _sinceOrder < (_sneaking ? SNEAK_RENEW : RENEW_TIME) && !(stalled && player.pauseMove))
            return false;
        _sneaking = false;

        Vec2 goal;
        bool attack;
        _packGoal = pack;
        if (pack is { } healing)
        {
            goal = healing;
            attack = false;
        }
        else if (Aim(game, from) is { } enemy)
        {
            goal = enemy.GetPosition();
            // A heavy's short gun is not walked up to even then: an attack move stops the hero at first sight.
            var shortGun = enemy.GetShootRange() + BACK_OFF < MathF.Min(player.GetShootRange(), player.GetViewRange()) - FIRING_MARGIN;
            attack = !stalled || shortGun;
            if (stalled && shortGun)
                _sinceProgress = 0f;
            var onScreen = game.WorldToScreenPoint(Ground(goal));
            if (stalled && !shortGun && IsTouchable(onScreen))
            {
                // A tap on the enemy locks the hero onto it: it walks up to it, shooting as it goes.
                _sinceOrder = 0f;
                _sinceProgress = 0f;
                order = new AutoplayOrder(onScreen, false);
                return true;
            }
            if (!stalled && TrySneak(game, from, enemy, dt, out order))
                return order.Screen != default;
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

    // The nearest enemy by the way there, but the one aimed at so far while it is about as near: between two
    // enemies at much the same distance the hero would otherwise turn from one to the other at every step and
    // reach neither.
    private Enemy? Aim(Game game, Vec2 from)
    {
        var nearest = Nearest(game, from);
        if (nearest != null && _target != null && _target != nearest && !_target.IsDead() && _target.GameObject.ActiveInHierarchy
            && WayLength(game.pathFinder!, from, _target.GetPosition()) <= WayLength(game.pathFinder!, from, nearest.GetPosition()) + KEEP_TARGET)
            return _target;
        _target = nearest;
        return nearest;
    }

    // The next stretch of a way out of the cones; a wait (no touch, or a tap on the hero's own spot to stop it)
    // while the next step would be seen from where the hero is still hidden. False to walk the usual way.
    private bool TrySneak(Game game, Vec2 from, Enemy target, float dt, out AutoplayOrder order)
    {
        order = default;
        var player = game.player!;
        _map.Survey(game, target);
        var reach = MathF.Min(player.GetShootRange(), player.GetViewRange()) - FIRING_MARGIN;
        if (TryBackOff(game, from, reach, out order))
            return true;
        // A spot within the gun's reach, out of every cone, with a clear line to the enemy; else the enemy itself.
        // Best out of its hearing too, so that its hits don't turn it round.
        if (!(target.alertRange + FIRING_MARGIN < reach && _map.TryFiringSpot(from, target.GetPosition(), reach, out var route, target.alertRange + FIRING_MARGIN))
            && !_map.TryFiringSpot(from, target.GetPosition(), reach, out route))
            route = _map.Route(from, target.GetPosition());
        if (route.Count == 0)
            return route.Count == 0 && _map.IsClearLine(from, target.GetPosition()) && !_map.IsSeen(from) && Hold(game, from, out order);
        _sneaking = true;
        // Hidden, the hero keeps out of every cone and the ground just past them; once seen it fights its way on.
        var hidden = !_map.IsSeen(from);
        var nextSeen = route.Count > 1 && _map.IsWatched(route[0]) && !_map.IsWatched(from);
        if (hidden && nextSeen && _waited < MAX_WAIT)
        {
            _waited += dt;
            _sinceOrder = 0f;
            if (player.HasTarget() && !player.pauseMove && TryTouch(game, from, out var here))
                order = new AutoplayOrder(here, false);
            return true;
        }
        if (!nextSeen)
            _waited = 0f;
        for (var k = Math.Min(route.Count, SNEAK_LOOKAHEAD) - 1; k >= 0; k--)
        {
            var spot = route[k];
            if (hidden && k > 0 && !_map.IsHiddenWalk(from, spot, route, k + 1))
                continue;
            FindPath(game.pathFinder!, from, spot);
            if (_path.Count != 1 || !TryTouch(game, spot, out var screen))
                continue;
            _sinceOrder = 0f;
            order = new AutoplayOrder(screen, true);
            return true;
        }
        return false;
    }

    // An enemy that has the hero in its sights (or heard it) and comes close with a gun of shorter reach is kept
    // at arm's length: the hero walks back to a spot past that reach with a clear line, and shoots from there.
    private bool TryBackOff(Game game, Vec2 from, float reach, out AutoplayOrder order)
    {
        order = default;
        Enemy? threat = null;
        var nearest = float.MaxValue;
        foreach (var enemy in game.enemies)
        {
            if (enemy == null || enemy.IsDead() || !(enemy.IsAlerted() || enemy.HasPlayerTarget()))
                continue;
            var d = Vec2.Distance(enemy.GetPosition(), from);
            var gun = enemy.GetShootRange();
            if (gun + BACK_OFF < reach && d < gun + BACK_OFF && d < nearest)
            {
                nearest = d;
                threat = enemy;
            }
        }
        if (threat == null)
            return false;
        var clear = threat.GetShootRange() + BACK_OFF;
        if (!_map.TryFiringSpot(from, threat.GetPosition(), reach, out var route, clear) || route.Count == 0)
            return false;
        for (var k = route.Count - 1; k >= 0; k--)
        {
            FindPath(game.pathFinder!, from, route[k]);
            if (_path.Count != 1 || !TryTouch(game, route[k], out var screen))
                continue;
            _sinceOrder = 0f;
            order = new AutoplayOrder(screen, false);
            return true;
        }
        return false;
    }

    // Already at the firing spot: stand, and the hero turns and shoots by itself.
    private static bool Hold(Game game, Vec2 from, out AutoplayOrder order)
    {
        order = default;
        var player = game.player!;
        if (player.HasTarget() && !player.pauseMove && TryTouch(game, from, out var here))
            order = new AutoplayOrder(here, false);
        return true;
    }

    private static bool TryTouch(Game game, Vec2 p, out System.Numerics.Vector2 screen)
    {
        screen = game.WorldToScreenPoint(Ground(p));
        return IsTouchable(screen) && game.SelectTargetPoint(Ground(p), out _);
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

    // What the enemies' bars show, together: health and shields of those still standing.
    private static int EnemyToughness(Game game)
    {
        var sum = 0;
        foreach (var enemy in game.enemies)
        {
            if (enemy != null && !enemy.IsDead())
                sum += enemy.health + enemy.shield;
        }
        return sum;
    }

    private static bool Heals(string booster) =>
        booster.StartsWith("health", StringComparison.Ordinal) || booster.StartsWith("shield", StringComparison.Ordinal)
        || booster.StartsWith("invincibility", StringComparison.Ordinal);

}
