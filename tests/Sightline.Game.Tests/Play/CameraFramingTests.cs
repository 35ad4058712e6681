/*
 * Runs a small generated room to check which characters the camera aims at and how they are
 * weighted. The target is an average in which the player counts twice and each nearby enemy once,
 * so it changes when an enemy dies.
 */
using System.Numerics;
using Sightline.Game.Contexts;
using State = Sightline.Game.Game.State;

namespace Sightline.Game.Tests.Play;

public sealed class CameraFramingTests : PlayLevelFixture
{
    [Fact]
    public void The_camera_frames_the_player_twice_with_the_enemies_near_it_on_either_axis()
    {
        WriteRoom("room_cam", 24, 24, player: new Vector2(12f, 12f),
            enemies: new[] { (new Vector2(14f, 19f), true, 1), (new Vector2(21f, 21f), true, 1) });
        var game = StartGame("room_cam");
        game.BeginLevel();
        RunUntil(State.RUN, 1f);
        Frames(1);

        // (14, 19) is within 8 of the player along x; (21, 21) is 9 away on both axes and is left out.
        var expected = (2f * new Vector3(12f, 0f, 12f) + new Vector3(14f, 0f, 19f)) / 3f;
        // Worked out: x = (24 + 14) / 3 = 12.67 and z = (24 + 19) / 3 = 14.33.
        Assert.True(Vector3.Distance(expected, game.gameCamera!.targetPosition) < 1e-3f, $"{game.gameCamera.targetPosition}");

        // Kills the framed enemy. The distant one stays active but unframed, so the target falls
        // back to the player.
        game.enemies[0].TakeDamage(100000);
        Frames(1);

        Assert.True(Vector3.Distance(new Vector3(12f, 0f, 12f), game.gameCamera.targetPosition) < 1e-3f);
        Assert.Single(game.activeEnemies);
        Assert.Equal(1, game.numEnemyKilled);
        Assert.Equal(1, Context.Root.GetValueOrElse("num_enemy_killed", 0));
    }
}
