using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Input;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game.Characters.Roles;

namespace Sightline.Game.Tests.Roles;

/// <summary>
/// A tap on an enemy reaches it through the engine's pointer routing (its collider under the pointer); a tap on a
/// body that has fallen is a walk order for the ground beneath it, and a slide from it steers on.
/// </summary>
public sealed class EnemyTapTests : RolesArena
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_tapped_enemy_locks_the_players_aim_while_it_lives_and_is_walked_to_once_dead(bool dead, bool locked)
    {
        LoadShipped("weapons", "Data/weapons");
        LoadShipped("characters", "Data/characters");
        Level();
        Camera.SetScreenSize(540, 960);
        var lens = new GameObject("Camera").AddComponent<Camera>();
        lens.Transform.Position = new Vector3(6f, 20f, 6f);
        lens.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(8f, 0f, 8f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(16f, 0.1f, 16f);
        SpawnPlayer(2f, 2f);
        var placement = new GameObject("grunt");
        placement.Transform.Position = new Vector3(6f, 0f, 6f);
        var enemy = game.CreateCharacter(placement.Transform, null)!.GetComponent<Enemy>()!;
        enemy.Init(game, 1, "none");
        if (dead)
            enemy.TakeDamage(1000000);
        Frames(1);

        var at = lens.WorldToScreenPoint(enemy.GetPosition3D());
        var screen = new Vector2(at.X, at.Y);
        PointerInput.Press(PointerInput.MouseId, screen);
        Frames(1);
        var walkOrder = game.isDragging;
        // and on, as a finger slides off the body: the walk order follows it, a lock stays
        var on = lens.WorldToScreenPoint(new Vector3(4f, 0f, 6f));
        var further = new Vector2(on.X, on.Y);
        PointerInput.Move(PointerInput.MouseId, further);
        Frames(1);
        var followed = game.isDragging && game.touchPosition == further;
        PointerInput.Release(PointerInput.MouseId, further);
        Frames(1);

        Assert.Equal(locked, game.lockEnemy == enemy);
        Assert.Equal(dead, walkOrder);
        Assert.Equal(dead, followed);
        Assert.False(game.isDragging); // the release ends the order wherever the press went
    }
}
