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

    private float _sinceOrder;
    private int _lastEnemyHealth = -1;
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

}
