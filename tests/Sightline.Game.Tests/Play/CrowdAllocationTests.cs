using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.Play;
using Sightline.Game.UI;
using Sightline.Game.UI.Screens;
using Sightline.Game.UI.Hud;
using Sightline.Game.Foundation;
using Vantry;
using State = Sightline.Game.Game.State;

namespace Sightline.Game.Tests.Play;

/// <summary>
/// A shipped level crowded with 40 enemies fighting the player through the real HUD: once the level is in play,
/// steady frames allocate nothing (shots, hits, damage numbers, deaths, thrown coins, particles and widgets all
/// come from pools sized when the level loaded).
/// </summary>
public sealed class CrowdAllocationTests : ShippedGameTestBase
{
    private const int Enemies = 40;

    [Fact]
    public void Steady_frames_of_a_crowded_fight_allocate_nothing()
    {
        var game = StartLevel("level_20");
        // Everybody is healed under half health: the whole crowd fights on for the window.
        LevelCrowd.Fill(game, Enemies - game.enemies.Count, healEnemies: true);
        Assert.Equal(Enemies, game.enemies.Count);

        // Ten seconds for the new behaviours to start, every gun to fire and the path search's shared buffers to
        // reach their working size.
        Frames(600);
        var crowd = game.GetComponent<LevelCrowd>()!;
        var enemyHealthBefore = game.enemyHealth - crowd.enemyHealthRestored;
        var playerHitsBefore = HapticFeedback.Count(UIFeedbackType.ImpactMedium);
        long worst = 0, total = 0;
        var allocatingFrames = 0;
        for (var i = 0; i < 60 * 10; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Runtime.Step(Dt);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            worst = Math.Max(worst, bytes);
            if (bytes > 0)
                allocatingFrames++;
        }

        // The window saw a fight, not a quiet room: shots landed both ways and numbers are in the air.
        Assert.Equal(State.RUN, game.state);
        // The filler gives healed enemies' health back to the level's count: the hits are what it lost besides.
        Assert.True(game.enemyHealth - crowd.enemyHealthRestored < enemyHealthBefore, "no enemy was hit");
        Assert.True(HapticFeedback.Count(UIFeedbackType.ImpactMedium) > playerHitsBefore, "the player was not hit");
        Assert.Contains(Engine.Object.FindObjectsOfType<DamageDisplay>(), d => d.isRunning);
        Assert.True(total == 0, $"{total} B allocated in {allocatingFrames} frames (worst frame {worst} B)");
    }

    private static Game StartLevel(string name)
    {
        var game = StartLevelInPlay(name, maxSeconds: 20f);
        // The start screen's reel stops; taking its first booster (once the screen takes clicks) starts play.
        for (var i = 0; i < 60 * 10 && game.pauseCount > 0; i++)
        {
            if (Engine.Object.FindObjectOfType<StartLevelView>() is { isRolling: false } start)
                start.OnSelectBooster(0);
            Runtime.Step(Dt);
        }
        Assert.Equal(0, game.pauseCount);
        return game;
    }
}
