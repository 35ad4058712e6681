using Sightline.Game.Characters;
using Sightline.Game.Characters.Roles;
using Sightline.Geometry;

namespace Sightline.Game.Tests.Roles;

/// <summary>
/// Fights in a small arena that show the hero doing what the player means: it turns to the enemy that is
/// shooting it when its target hides, an attack move stops only for a target it can shoot, a gun change sets the
/// walking speed at once, and health keeps to its maximum.
/// </summary>
public sealed class CombatScenarioTests : RolesArena
{
    private const string SLOW_GUN = "slowgun";

    public CombatScenarioTests()
    {
        SetData("weapons." + SLOW_GUN, ("prefab", "Weapons/Pistol"), ("damage", 10), ("shootRange", 8f), ("bulletSpeed", 20f),
            ("cycleTime", 0.5f), ("bullets", 1), ("speedBoost", -0.25f));
    }

    /// <summary>Steps the game; enemies that have the player in their sights fire at it.</summary>
    private void FramesWhileEnemiesShoot(int count, params Enemy[] shooters)
    {
        for (int i = 0; i < count; i++)
        {
            Frames(1);
            foreach (var enemy in shooters)
            {
                if (!enemy.IsDead() && enemy.CanShootPlayer())
                    enemy.ShootPlayer();
            }
        }
    }

    [Fact]
    public void A_target_that_hides_behind_a_wall_gives_way_to_the_enemy_in_range_that_is_shooting()
    {
        Wall(7f, 7f, 8f, 12f);
        Level();
        var player = SpawnPlayer(4f, 8.5f, facing: 0f);
        var hider = SpawnEnemy(9f, 4.5f, facing: 180f);
        // Farther than the hider, in range, and more than the firing half-angle (60) off where the player faces
        // while it follows the hider.
        var shooter = SpawnEnemy(1.61f, 1.92f, facing: 70f);
        FramesWhileEnemiesShoot(10, shooter);
        Assert.Same(hider, player.GetEnemyTarget());

        hider.Move(new Vec2(9.5f, 9.5f));
        int frames = 0;
        while (player.IsInView(hider, out _, out _) && frames++ < 300)
            FramesWhileEnemiesShoot(1, shooter);
        Assert.True(frames < 300, "the hider got behind the wall");
        Assert.True(player.GetHealth() < 100, "the shooter hits the player");

        int shooterHealth = shooter.GetHealth();
        FramesWhileEnemiesShoot(180, shooter);
        Assert.True(shooter.GetHealth() < shooterHealth, "within 3 s the player turns to the shooter and hits it");
        Assert.NotSame(hider, player.GetEnemyTarget());
    }

    [Theory]
    // In view (10) but beyond the gun's reach (8), from the first frame.
    [InlineData(11f, 2f, false)]
    // In reach and in view, until it walks behind a wall.
    [InlineData(7f, 2f, true)]
    public void An_attack_move_walks_on_past_a_target_it_cannot_shoot(float ex, float ey, bool hides)
    {
        Wall(4f, 3.5f, 5f, 12f);
        Level();
        var player = SpawnPlayer(2f, 2f, facing: 90f);
        var enemy = SpawnEnemy(ex, ey, facing: 180f);
        Frames(2);
        Assert.Same(enemy, player.GetEnemyTarget());

        player.Move(new Vec2(2f, 14f));
        player.SetAttackMove(true);
        if (hides)
        {
            Frames(30);
            Assert.True(player.GetPosition().y < 2.1f, "an attack move stops for a target it can shoot");
            enemy.Move(new Vec2(7f, 6f));
        }
        Frames(360);

        Assert.True(MathUtils.IsSamePoint(new Vec2(2f, 14f), player.GetPosition()),
            $"the walk went on to its end, not stopping at {player.GetPosition()}");
        Assert.False(enemy.IsDead());
    }

    [Fact]
    public void A_gun_change_sets_the_walking_speed_of_the_new_gun_at_once()
    {
        Level();
        var player = SpawnPlayer(2f, 2f, facing: 90f);
        Assert.Equal(5f, player.maxSpeed, 3);

        player.SetWeaponType(SLOW_GUN);
        Assert.Equal(3.75f, player.maxSpeed, 3);
        player.Move(new Vec2(2f, 14f));
        Frames(60);
        Assert.Equal(3.75f, player.speed, 3);

        player.SetWeaponType(GUN);
        Assert.Equal(5f, player.maxSpeed, 3);
        Frames(30);
        Assert.Equal(5f, player.speed, 3);
    }

    [Fact]
    public void When_a_timed_maximum_health_boost_ends_health_keeps_to_the_maximum_and_a_heal_never_lowers_it()
    {
        Level();
        var player = SpawnPlayer(2f, 2f);
        var boost = new CharacterBooster();
        boost.Init(player, 1f, Character.ATTRIBUTE_MAX_HEALTH, 10f, 0f, "");
        player.AddBooster(boost, refresh: true);
        Assert.Equal((110, 110), (player.GetMaxHealth(), player.GetHealth()));

        Frames(90);
        Assert.Equal((100, 100), (player.GetMaxHealth(), player.GetHealth()));

        player.AddHealth(40);
        Assert.Equal(100, player.GetHealth());
        player.health = 60;
        player.AddHealth(40);
        Assert.Equal(100, player.GetHealth());
    }
}
