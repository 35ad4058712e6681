using System.Numerics;
using Sightline.Engine.Rendering;
using State = Sightline.Game.Game.State;

namespace Sightline.Game.Tests.Play;

public sealed class TouchMarkerTests : PlayLevelFixture
{
    private static bool OnScreen(Vector2 p) => p.X >= 0 && p.X <= Camera.ScreenWidth && p.Y >= 0 && p.Y <= Camera.ScreenHeight;

    [Fact]
    public void The_walk_marker_is_out_of_sight_during_the_entry_ride()
    {
        // An entry near the level's corner: the camera sits low over it during the ride, the view reaching far
        // under the floor where a marker merely sunk below the ground would still be drawn.
        WriteRoom("room_marker", 12, 10, player: new Vector2(2.5f, 2.5f), entry: new Vector2(2.5f, 1.5f),
            enemies: new[] { (new Vector2(9.5f, 8.5f), true, 1) });
        var game = StartGame("room_marker");
        game.BeginLevel();
        RunUntil(State.INTRO, 1f);
        Frames(10);

        var marker = game.target!.GetComponentInChildren<MeshRenderer>()!.Transform.Position;
        Assert.False(OnScreen(game.WorldToScreenPoint(marker)), $"the marker at {marker} is on the screen");
    }
}
