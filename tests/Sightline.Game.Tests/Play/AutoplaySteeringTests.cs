using System.Numerics;
using Sightline.Game.Characters.Roles;
using Sightline.Game.Play.Autoplay;

namespace Sightline.Game.Tests.Play;

/// <summary>The skilled bot's choices on a shipped level, with the world held still between them.</summary>
public sealed class AutoplaySteeringTests : ShippedGameTestBase
{
    [Theory]
    // Hits that a shield soaks up shrink its bar: the hero is getting somewhere, and stays where it shoots from.
    [InlineData("shield", 1f, false)]
    [InlineData("health", 1f, false)]
    // Nothing changing for seconds is a stall: the hero is sent at the enemy by a tap on it (a lock)...
    [InlineData("none", 1f, true)]
    // ...unless its gun is much shorter than the hero's (a heavy's shotgun): that one is never walked up to.
    [InlineData("none", 0.3f, false)]
    public void A_stall_standing_off_an_enemy_locks_onto_it_unless_a_bar_shrinks_or_its_gun_is_short(string hits, float gunScale, bool locks)
    {
        var game = StartLevelInPlay("level_04", withViews: false);
        // The guard nearest the hero's start, the one the bot goes for first (in sight of the camera).
        var start = game.player!.GetPosition();
        var enemy = game.enemies.Where(e => e != null && !e.IsDead()).MinBy(e => Sightline.Geometry.Vec2.Distance(e.GetPosition(), start))!;
        enemy.shield = hits == "shield" ? 100_000 : 0;
        enemy.health = 100_000;
        enemy.shootRangeScale *= gunScale;
        var steering = new AutoplaySteering();
        var lockedAt = -1f;
        for (var t = 0f; t < 8f && lockedAt < 0f; t += 0.25f)
        {
            if (hits != "none")
                enemy.TakeDamage(1);
            if (steering.TryChoose(game, 0.25f, out var order) && IsTapOn(game, enemy, order))
                lockedAt = t;
        }
        Assert.True(locks == lockedAt >= 0f, $"lock at {lockedAt} s with {hits} hits");
        if (locks)
            Assert.InRange(lockedAt, 3.5f, 5f);
    }

    private static bool IsTapOn(Game game, Enemy enemy, AutoplayOrder order)
    {
        var p = enemy.GetPosition();
        return !order.AttackMove && Vector2.Distance(order.Screen, game.WorldToScreenPoint(new Vector3(p.x, 0f, p.y))) < 1f;
    }
}
