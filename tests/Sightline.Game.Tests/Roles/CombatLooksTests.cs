using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Characters;

namespace Sightline.Game.Tests.Roles;

/// <summary>What a fight shows on the bodies: the flash of a hit and the fall of the dead.</summary>
public sealed class CombatLooksTests : RolesArena
{
    private static Color BodyColor(Character c) => c.displayRenderer!.Material.GetColor(Material.ColorName);

    [Theory]
    [InlineData(false, false)] // the hero
    [InlineData(true, false)]  // an enemy
    [InlineData(false, true)]  // the hero, see-through: the flash keeps the see-through alpha
    public void A_hit_flashes_the_whole_body_and_it_returns_to_its_colour(bool enemy, bool invisible)
    {
        Level();
        var player = SpawnPlayer(2f, 2f);
        Character target = enemy ? SpawnEnemy(8f, 8f) : player;
        if (invisible)
            target.SetInvisible(10f);
        var rest = BodyColor(target);

        target.TakeDamage(5);
        var flashed = BodyColor(target);
        Frames((int)(Character.HURT_TIME / Dt) + 2);

        Assert.True(flashed.R + flashed.G + flashed.B > rest.R + rest.G + rest.B + 0.3f, $"{flashed} is no flash over {rest}");
        Assert.Equal(rest.A, flashed.A);
        Assert.Equal(rest, BodyColor(target));
    }

    [Fact]
    public void The_dead_fall_over_enemies_sink_away_and_the_hero_stays_down()
    {
        Level();
        var player = SpawnPlayer(2f, 2f);
        var enemy = SpawnEnemy(8f, 8f);
        var upright = enemy.display!.LocalRotation;

        enemy.TakeDamage(1000000);
        player.TakeDamage(1000000);
        Frames((int)(2 * Character.DEATH_FALL_TIME / Dt)); // the kill slows the game a little

        foreach (var body in new Character[] { enemy, player })
        {
            var up = Vector3.Transform(Vector3.UnitY, body.display!.LocalRotation);
            Assert.True(up.Y < 0.3f, $"{body.Name} still stands ({up})");
        }
        Assert.NotEqual(upright, enemy.display.LocalRotation);

        Frames((int)(Character.DEAD_TIME / Dt) + 2);
        Assert.False(enemy.GameObject.ActiveSelf);
        Assert.True(player.GameObject.ActiveSelf);

        player.ResetHealth(); // revived: back on its feet, at its own height
        Frames(1);
        Assert.Equal(0f, player.display!.LocalPosition.Y, 3);
        Assert.True(Vector3.Transform(Vector3.UnitY, player.display.LocalRotation).Y > 0.99f);
    }
}
