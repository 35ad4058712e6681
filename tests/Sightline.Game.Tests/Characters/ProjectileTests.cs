/*
 * Fires bullets in a small arena and checks what they hit, by reading health and counting live
 * projectiles. The tests follow one order: walls and data first, then Build, the spawns, one frame
 * to settle, the shot, and enough frames for the flight. With the default gun a hit takes 10 from
 * a health of 100, so 90 means one hit and 100 means none.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.Characters;

namespace Sightline.Game.Tests.Characters;

public sealed class ProjectileTests : Arena
{
    [Theory]
    [InlineData(false, 90)]
    [InlineData(true, 100)]
    public void A_wall_between_shooter_and_target_stops_the_bullet(bool wall, int targetHealth)
    {
        if (wall)
            Wall(5f, 2f, 6f, 6f);
        Build();
        var shooter = Spawn(2f, 4f, side: 0);
        var target = Spawn(9f, 4f, side: 1);
        Frames(1);

        shooter.Shoot(0f, target);
        Frames(60);

        Assert.Equal(targetHealth, target.GetHealth());
        Assert.Equal(0, LiveProjectiles());
    }

    [Theory]
    [InlineData("friend")]
    [InlineData("dead")]
    public void Friendly_and_dead_characters_are_passed_through(string blocker)
    {
        Build();
        var shooter = Spawn(2f, 4f, side: 0);
        // A blocker on side 0 shares the shooter's side. The other case stands on the enemy side
        // and is killed before the shot, so only its death lets the bullet through.
        var inTheWay = Spawn(5f, 4f, side: blocker == "friend" ? 0 : 1);
        if (blocker == "dead")
            inTheWay.TakeDamage(1000);
        var target = Spawn(9f, 4f, side: 1);
        Frames(1);

        shooter.Shoot(0f, target);
        Frames(60);

        // Damage of 1000 leaves health at 0, not below it, and the passing bullet takes nothing
        // more.
        Assert.Equal(blocker == "friend" ? 100 : 0, inTheWay.GetHealth());
        Assert.Equal(90, target.GetHealth());
    }

    [Fact]
    public void A_target_standing_on_the_shooter_is_hit_at_once()
    {
        Build();
        var shooter = Spawn(4f, 4f, side: 0);
        var target = Spawn(4f, 4f, side: 1);
        Frames(1);

        // No frame runs between the shot and the health check, so the hit has to happen inside
        // Shoot. The aim of 90 degrees does not matter at zero distance.
        shooter.Shoot(90f, target);

        Assert.Equal(90, target.GetHealth());
        Frames(1);
        Assert.Equal(0, LiveProjectiles());
    }

    [Fact]
    public void The_nearest_of_two_enemies_in_line_takes_the_only_hit_and_the_shooter_is_credited()
    {
        Build();
        var shooter = Spawn<RecordingCharacter>(2f, 4f, side: 0);
        var near = Spawn(5f, 4f, side: 1);
        var far = Spawn(7f, 4f, side: 1);
        // One hit of 10 kills, which lets a single bullet test both the damage and the kill
        // credited to the shooter. The shot is meant for the far enemy but stops at the near one.
        near.health = 10;
        Frames(1);

        shooter.Shoot(0f, far);
        Frames(60);

        Assert.True(near.IsDead());
        Assert.Equal(100, far.GetHealth());
        Assert.Equal(new[] { ((Character)near, 10) }, shooter.damageDealt);
        Assert.Equal(new Character[] { near }, shooter.kills);
    }

    [Fact]
    public void A_bullet_with_nothing_to_hit_is_gone_after_its_life_time()
    {
        // At speed 2 the bullet covers about 10 units in the whole test, far less than the width
        // of 400, so only its age can end it.
        Build(width: 400, height: 16);
        SetData("weapons." + GUN, ("bulletSpeed", 2f));
        var shooter = Spawn(2f, 4f, side: 0);
        Frames(1);

        shooter.Shoot(0f, null);
        Frames(1);
        Assert.Equal(1, LiveProjectiles());
        // The bullet is still there after 291 frames and gone after 311, which brackets a life of
        // 300 frames, or five seconds.
        Frames(60 * 5 - 10);
        Assert.Equal(1, LiveProjectiles());
        Frames(20);
        Assert.Equal(0, LiveProjectiles());
    }

    [Fact]
    public void Damage_is_fixed_when_the_bullet_leaves_the_gun()
    {
        Build();
        var shooter = Spawn(2f, 4f, side: 0);
        var target = Spawn(12f, 4f, side: 1);
        Frames(1);

        shooter.Shoot(0f, target);
        // A scale read at impact would take 30 and leave 70; 90 shows that the damage was settled
        // at the shot.
        shooter.damageScale = 3f;
        Frames(60);

        Assert.Equal(90, target.GetHealth());
    }

    [Fact]
    public void A_spent_bullet_is_reused_and_flies_like_a_new_one()
    {
        Build();
        var shooter = Spawn(2f, 4f, side: 0);
        var target = Spawn(9f, 4f, side: 1);
        Frames(1);

        shooter.weapon!.Shoot(0f);
        var first = Engine.Object.FindObjectsOfType<Projectile>().Single();
        Frames(60);
        Assert.Equal(90, target.GetHealth());
        Assert.False(first.GameObject.ActiveSelf);

        shooter.weapon.Shoot(0f);
        Assert.Same(first, Engine.Object.FindObjectsOfType<Projectile>().Single());
        // The reused instance must not carry over its age or its old trail points, or it would
        // expire early and draw a streak from its last flight.
        Assert.Equal(0, first.lifeTime);
        Assert.Equal(0, first.GetComponent<Engine.Rendering.TrailRenderer>()!.PointCount);
        Frames(60);
        Assert.Equal(80, target.GetHealth());
    }

    [Theory]
    [InlineData("ground")]
    [InlineData("trigger")]
    [InlineData("coin")]
    public void Touch_volumes_and_coins_are_not_in_the_way(string obstacle)
    {
        Build();
        var go = new GameObject(obstacle);
        if (obstacle != "coin")
        {
            bool ground = obstacle == "ground";
            // The ground volume covers 0 to 16 on both axes, so the bullet starts inside it; the
            // small one sits across its line at x = 5.
            go.Transform.Position = ground ? new Vector3(8f, 0f, 8f) : new Vector3(5f, 0f, 4f);
            var volume = go.AddComponent<BoxCollider>();
            volume.Size = ground ? new Vector3(16f, 1f, 16f) : new Vector3(1f, 1f, 1f);
            volume.IsTrigger = true;
        }
        else
        {
            // The coin's collider is not made a trigger, unlike the volumes above, so here the
            // layer is what sets it apart.
            go.Layer = 2;
            go.Transform.Position = new Vector3(5f, 0f, 4f);
            go.AddComponent<CircleCollider>().Radius = 0.3f;
        }
        var shooter = Spawn(2f, 4f, side: 0);
        var target = Spawn(9f, 4f, side: 1);
        Frames(1);

        shooter.Shoot(0f, target);
        Frames(60);

        Assert.Equal(90, target.GetHealth());
    }
}
