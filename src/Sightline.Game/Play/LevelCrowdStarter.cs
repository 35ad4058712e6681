using Sightline.Engine;

namespace Sightline.Game.Play;

/// <summary>Waits for the first level in play with its player able to move, crowds it, then goes.</summary>
public sealed class LevelCrowdStarter : Behaviour
{
    [NotSerialized] public int count;
    [NotSerialized] public int seed = 1;

    protected override void Update()
    {
        base.Update();
        var game = Game.Instance;
        if (game == null || game.state != Game.State.RUN || game.player == null || game.curLevel == null)
            return;
        var placed = LevelCrowd.Fill(game, count, seed);
        Debug.Log($"Crowd: {placed} enemies added to {game.curLevel.levelName}");
        Destroy(GameObject);
    }
}
