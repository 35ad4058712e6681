/*
 * Tests how a player picks, keeps and fires at targets while standing, walking or being steered.
 * Targets are chosen as frames are stepped, so each test spawns its characters, runs some frames
 * and then reads the target, health or position. The arena gives the fighter 20 health per
 * takedown and the foes 100 health with no shield.
 */
using Sightline.Geometry;

namespace Sightline.Game.Tests.Roles;

public sealed class PlayerTests : RolesArena
{
    [Theory]
    [InlineData(6f, 4f, true, 50, 70)]     // ahead, in range and angle; the kill heals 20
    [InlineData(2f, 8f, true, 90, 100)]    // beside it: a standing player turns to it; healing stops at the maximum
    [InlineData(14f, 4f, false, 50, 50)]   // beyond the view range: never a target, no turning
    public void A_standing_player_kills_what_it_sees_and_heals(float ex, float ey, bool killed, int startHealth, int endHealth)
    {
        Level();
        var player = SpawnPlayer(2f, 4f, facing: 0f);
        var enemy = SpawnEnemy(ex, ey, facing: 180f);
        // Starting below the maximum makes the heal visible: 50 + 20 gives 70, while 90 + 20 is
        // held at 100.
        player.health = startHealth;

        Frames(600);

        Assert.Equal(killed, enemy.IsDead());
        Assert.Equal(endHealth, player.GetHealth());
        Assert.DoesNotContain(enemy, killed ? player.enemies : []);
        if (!killed)
        {
            Assert.Equal(0f, player.GetDirection(), 3);
            Assert.Null(player.GetEnemyTarget());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walking_player_fires_on_the_way_and_an_attack_move_stands_until_the_target_is_down(bool attackMove)
    {
        Level();
        var player = SpawnPlayer(2f, 2f, facing: 0f);
        // About 22 degrees off the walk: inside the shooting half-angle of 60 without turning.
        var enemy = SpawnEnemy(7f, 4f, facing: 180f);
        Frames(1);

        player.Move(new Vec2(12f, 2f));
        player.SetAttackMove(attackMove);
        // One simulated second: long enough for a plain walk to cover 2 units, yet short enough
        // that the attack-move target is still alive, as checked below.
        Frames(60);

        var walked = player.GetPosition().x - 2f;
        Assert.True(enemy.GetHealth() < 100, "the player fired while it had a move");
        if (attackMove)
        {
            Assert.True(walked < 0.1f, $"an attack move stands while the target lives, walked {walked}");
            Assert.False(enemy.IsDead());
        }
        else
        {
            Assert.True(walked > 2f, $"a plain walk goes on while firing, walked {walked}");
            Assert.Equal(0f, player.GetDirection(), 1);
        }

        // Another 15 seconds leave time to finish the fight and cover the 10 units to the
        // destination, so an attack move only delays the walk.
        Frames(900);
        Assert.True(MathUtils.IsSamePoint(new Vec2(12f, 2f), player.GetPosition()), $"arrived at {player.GetPosition().x}, {player.GetPosition().y}");
        if (attackMove)
            Assert.True(enemy.IsDead());
    }

    [Fact]
    public void A_shootable_target_is_kept_when_a_nearer_enemy_shows_up()
    {
        Level();
        var player = SpawnPlayer(2f, 4f, facing: 0f);
        var far = SpawnEnemy(8f, 4f, facing: 180f);
        Frames(2);
        Assert.Same(far, player.GetEnemyTarget());

        // This enemy is about 2 units away against 6 for the current target, so distance alone
        // would favour a switch.
        var near = SpawnEnemy(4f, 4.5f, facing: 180f);
        Frames(2);
        Assert.Same(far, player.GetEnemyTarget());
        Assert.True(player.canShootEnemy);

        // Dropping the target removes the preference for the current one, and a fresh selection
        // then takes the nearer enemy.
        player.ClearEnemyTarget();
        player.UpdateEnemyTarget();
        Assert.Same(near, player.GetEnemyTarget());
    }

    [Fact]
    public void An_out_of_angle_target_gives_way_to_a_shootable_one_even_if_farther()
    {
        Level();
        var player = SpawnPlayer(2f, 4f, facing: 0f);
        player.isControlled = true; // a finger steers: no turning toward the target
        var behind = SpawnEnemy(1f, 4f, facing: 0f);
        Frames(2);
        // An enemy directly behind is still held as the target when there is no better choice,
        // though it cannot be shot.
        Assert.Same(behind, player.GetEnemyTarget());
        Assert.False(player.canShootEnemy);

        var ahead = SpawnEnemy(7f, 4f, facing: 180f);
        Frames(2);
        // Being shootable outranks distance here: the enemy 5 units ahead replaces the one 1 unit
        // behind.
        Assert.Same(ahead, player.GetEnemyTarget());
        Assert.True(player.canShootEnemy);
        Assert.Equal(0f, player.GetDirection(), 3);
    }
}
