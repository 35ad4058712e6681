/*
 * Checks how an enemy's stats, death, hearing and sight play out in a small arena built in code. A
 * test calls Level first, then spawns through the arena's helpers, which wire player and enemy to
 * each other and to the shared game object. Frames then run so that sight is worked out before a
 * hit or a state is checked. Stats come from data set under "characters.", so a test that needs
 * its own numbers writes them before it spawns.
 */
using Sightline.Engine;
using Sightline.Game.Characters.Pickups;
using Sightline.Geometry;

namespace Sightline.Game.Tests.Roles;

public sealed class EnemyTests : RolesArena
{
    /// <summary>
    /// Growth counts the levels above the first, so level 1 keeps the plain data. At level 3 two
    /// steps are added: health 100 + 2 × 50 = 200, speed 3 + 2 × 1 = 5, damage scale 1 + 2 × 0.1 =
    /// 1.2.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 20, 7, 3f, 1f)]
    [InlineData(3, 200, 40, 11, 5f, 1.2f)]
    public void An_enemy_grows_with_its_level(int level, int health, int shield, int coin, float maxSpeed, float damageScale)
    {
        SetData("characters.grow", ("maxHealth", 100), ("maxHealthIncPerLevel", 50), ("shield", 20), ("shieldIncPerLevel", 10),
            ("coin", 7), ("coinIncPerLevel", 2), ("maxSpeed", 3f), ("maxSpeedIncPerLevel", 1), ("damageScaleIncPerLevel", 0.1f));
        Level();

        var enemy = SpawnEnemy(4f, 4f, level: level, dataName: "grow");

        Assert.Equal(health, enemy.GetMaxHealth());
        Assert.Equal(health, enemy.GetHealth());
        Assert.Equal(shield, enemy.GetShield());
        Assert.Equal(coin, enemy.coin);
        Assert.Equal(maxSpeed, enemy.maxSpeed, 4);
        Assert.Equal(damageScale, enemy.GetDamageScale(), 4);
        // The growth is the base the boosters start from.
        enemy.ApplyBoosters();
        Assert.Equal(health, enemy.GetMaxHealth());
        Assert.Equal(maxSpeed, enemy.maxSpeed, 4);
    }

    [Fact]
    public void A_starting_action_with_a_speed_boost_is_not_taken_into_the_grown_base()
    {
        SetData("characters.grow", ("maxSpeed", 2f), ("maxSpeedIncPerLevel", 1));
        Level();
        // The boost is a fraction on top of the grown speed. Level 3 gives 2 + 2 × 1 = 4, which
        // stays the base, and the starting action lifts the current speed to 4 × 1.5 = 6.
        Describe("brisk", 1f, (Sightline.Game.AI.AIBehaviour.ActionType.NORMAL, "wander", [("speed_boost", "0.5")]));

        var enemy = SpawnEnemy(4f, 4f, behaviour: "brisk", level: 3, dataName: "grow");

        Assert.Equal(4f, enemy.baseMaxSpeed, 4);
        Assert.Equal(6f, enemy.maxSpeed, 4);
    }

    [Fact]
    public void A_killed_enemy_bursts_into_coins_that_reach_the_player_through_slow_motion_and_pause()
    {
        Level();
        var player = SpawnPlayer(2f, 4f, facing: 180f);
        var enemy = SpawnEnemy(6f, 4f);
        enemy.explodeCoinPrefab = game.GetPrefab("Prefabs/Coin");
        Frames(1);

        enemy.TakeDamage(1000);

        var coins = Engine.Object.FindObjectsOfType<Coin>();
        // The foe's 7 coins are split into pieces of 3, 3 and 1. They are sorted because the order
        // in which objects are found is not what is tested.
        Assert.Equal(new[] { 1, 3, 3 }, coins.Select(c => c.value).Order());
        Assert.Equal(3, game.numPendingVisuals);
        Assert.Equal(Game.SLOW_MOTION_SPEED, Time.TimeScale, 4);
        Assert.Contains(Sightline.Game.Characters.Roles.Enemy.BODY_CASH_SOUND.ToString(), sounds);

        // The pause comes while the pieces are still in flight and time is already slowed, so they
        // can only arrive if their motion depends on neither.
        game.PauseGame();
        Frames(120);

        Assert.Equal(7, player.GetTotalCoinGain());
        Assert.Equal(0, game.numPendingVisuals);
        Assert.DoesNotContain(Engine.Object.FindObjectsOfType<Coin>(), c => !c.IsDestroyed);
    }

    [Theory]
    [InlineData(3f, false, true)]  // within hearing: alerted toward the shooter
    [InlineData(7f, false, false)] // out of its alert range of 5
    [InlineData(3f, true, false)]  // an invisible shooter raises nothing
    public void A_hit_from_outside_the_view_alerts_only_within_hearing(float distance, bool invisible, bool alerted)
    {
        Level();
        var player = SpawnPlayer(4f, 4f);
        var enemy = SpawnEnemy(4f + distance, 4f, facing: 0f); // looking away
        if (invisible)
            player.SetInvisible(10f);
        Frames(2);
        // The alert must come from the hit alone, so the enemy must not have seen the player
        // beforehand.
        Assert.False(enemy.HasPlayerTarget());
        // Enemies spawned here don't set the shared health count, so it starts at a known 100 and
        // the hit of 10 must leave 90, alerted or not.
        game.totalEnemyHealth = game.enemyHealth = 100;

        enemy.TakeDamage(10);

        Assert.Equal(alerted, enemy.IsAlerted());
        if (alerted)
            Assert.Equal(player.GetPosition(), enemy.GetAlertPosition());
        Assert.Equal(90, game.enemyHealth);
    }

    [Fact]
    public void An_invisible_player_is_never_seen()
    {
        Level();
        var player = SpawnPlayer(4f, 4f);
        var enemy = SpawnEnemy(7f, 4f, facing: 180f);
        Frames(2);
        Assert.True(enemy.HasPlayerTarget());

        player.SetInvisible(5f);
        Frames(2);
        Assert.False(enemy.HasPlayerTarget());
        // Even a direct request for an alert is refused while the player is invisible.
        enemy.EnablePlayerAlert();
        Assert.False(enemy.IsAlerted());
    }

    [Fact]
    public void A_death_alerts_the_enemies_that_hear_it_and_a_tap_locks_only_a_living_enemy()
    {
        Level();
        var player = SpawnPlayer(2f, 2f, facing: 180f);
        var victim = SpawnEnemy(8f, 8f, facing: 90f);
        var near = SpawnEnemy(11f, 8f, facing: 0f);
        var far = SpawnEnemy(14f, 14f, facing: 0f);
        Frames(1);

        near.TriggerLock();
        Assert.Same(near, game.lockEnemy);

        victim.TakeDamage(1000);
        // The near enemy stands 3 away from the death, within the foe's alert range of 5. The far
        // one is about 8.5 away. The alert points to where the victim fell, not to the player.
        Assert.True(near.IsAlerted());
        Assert.Equal(new Vec2(8f, 8f), near.GetAlertPosition());
        Assert.False(far.IsAlerted());
        Assert.DoesNotContain(victim, player.enemies);

        // The lock on the living enemy has to go first, or the null check below would fail
        // whatever the dead one does.
        game.ClearLockEnemy();
        victim.TriggerLock();
        Assert.Null(game.lockEnemy);
    }
}
