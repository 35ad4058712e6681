/*
 * Checks what pickups give, using the shipped booster data that the constructor loads on top of
 * the RolesArena setup. Place puts a pickup from its prefab on the floor plane; a test then either
 * walks characters over it or calls OnCollected directly.
 */
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.Characters.Pickups;
using Sightline.Game.Tests.Roles;
using Sightline.Geometry;

namespace Sightline.Game.Tests.Boosters;

public sealed class PickupTests : RolesArena
{
    public PickupTests()
    {
        LoadShipped("boosters", "Data/boosters");
    }

    /// <summary>
    /// The y argument becomes the world's z, since the floor lies in x and z.
    /// </summary>
    private GameObject Place(string kind, float x, float y)
    {
        var template = game.GetPrefab("Prefabs/Pickups/" + kind);
        Assert.NotNull(template);
        return Engine.Object.Instantiate(template!, new System.Numerics.Vector3(x, 0f, y), System.Numerics.Quaternion.Identity);
    }

    [Fact]
    public void The_player_walking_into_a_pickup_takes_it_once_and_an_enemy_walks_over_it()
    {
        Level();
        var player = SpawnPlayer(2f, 4f);
        MakeDynamic(player);
        player.DisableAutoAction();
        player.health = 40;
        var enemy = SpawnEnemy(2f, 8f);
        MakeDynamic(enemy);
        var forPlayer = Place("health", 5f, 4f);
        var forEnemy = Place("health", 5f, 8f);
        enemy.health = 40;
        Frames(1);

        // Both walk from x = 2 to x = 8 past a pickup at x = 5, on separate lanes four units apart
        // so that neither reaches the other's.
        player.Move(new Vec2(8f, 4f));
        enemy.Move(new Vec2(8f, 8f));
        Frames(180);

        Assert.Equal(80, player.GetHealth()); // "health" gives health_small: 40
        Assert.True(forPlayer.IsDestroyed);
        Assert.Single(sounds, s => s == Pickup.PICKUP_SOUND.ToString());
        Assert.Equal(40, enemy.GetHealth());
        Assert.False(forEnemy.IsDestroyed);
    }

    [Fact]
    public void A_pickup_collected_twice_in_one_frame_gives_once()
    {
        Level();
        var player = SpawnPlayer(2f, 4f);
        player.shield = 0;
        var pickup = Place("shield", 6f, 6f).GetComponent<Pickup>()!;

        pickup.OnCollected(player);
        // The second call comes before any frame has run, so the pickup itself must refuse it;
        // otherwise the shield would be 100.
        pickup.OnCollected(player);

        Assert.Equal(50, player.GetShield());
    }

    [Fact]
    public void A_coin_stack_counts_into_the_level_coins()
    {
        Level();
        var player = SpawnPlayer(2f, 4f);

        Place("coin", 6f, 6f).GetComponent<Pickup>()!.OnCollected(player);

        Assert.Equal(10, player.GetTotalCoinGain());
    }
}
