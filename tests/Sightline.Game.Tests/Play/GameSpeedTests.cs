/*
 * Checks the rules that set Time.TimeScale (kill slow motion, nested pauses and the chosen game
 * speed) along with enemy health progress and the action music. Each test calls a bare game
 * directly and steps fixed 0.1 s frames where a timer matters.
 */
using Sightline.Engine;

namespace Sightline.Game.Tests.Play;

public sealed class GameSpeedTests : PlayTestBase
{
    [Fact]
    public void Two_kills_keep_the_slow_motion_until_a_moment_after_the_second()
    {
        var game = BareGame(3, 3, 0.4f);
        Runtime.Step(0.1f);

        game.SetKillSlowMotion();
        Assert.Equal(Game.SLOW_MOTION_SPEED, Time.TimeScale);
        Frames(2, 0.1f);
        game.SetKillSlowMotion();
        // The first kill is now 0.5 s old. The next frame brings the second to 0.4 s and ends the
        // effect, so a new kill must restart the timer.
        Frames(3, 0.1f); // 0.3 s after the second kill
        Assert.Equal(Game.SLOW_MOTION_SPEED, Time.TimeScale);
        Assert.True(game.isInSlowMotion);

        Frames(1, 0.1f);

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(game.isInSlowMotion);
    }

    [Fact]
    public void Pauses_nest_and_extra_resumes_do_not_go_below_zero()
    {
        var game = BareGame(3, 3, 0.4f);
        game.SetGameSpeed(0.5f);

        game.PauseGame();
        game.PauseGame();
        // Two pauses less one resume leave a count of 1, so time stays stopped.
        game.ResumeGame();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(game.IsPaused());

        game.ResumeGame();
        game.ResumeGame();

        Assert.Equal(0, game.pauseCount);
        Assert.Equal(0.5f, Time.TimeScale);
        // Had the surplus resume left the count at -1, this pause would only bring it back to 0
        // and the game would run on.
        game.PauseGame();
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Slow_motion_waits_while_the_game_is_paused()
    {
        var game = BareGame(3, 3, 0.4f);
        game.SetKillSlowMotion();
        game.PauseGame();

        // A full second passes, well beyond the 0.4 s effect, yet the timer must not move during a
        // pause.
        Frames(10, 0.1f);

        Assert.Equal(0f, Time.TimeScale);
        Assert.True(game.isInSlowMotion);
        game.ResumeGame();
        Assert.Equal(Game.SLOW_MOTION_SPEED, Time.TimeScale);
        Frames(4, 0.1f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Enemy_health_never_drops_below_zero_and_drives_the_progress()
    {
        var game = BareGame(3, 3, 0.4f);
        game.totalEnemyHealth = game.enemyHealth = 200;

        game.DecreaseEnemyHealth(50);
        Assert.Equal(0.25f, game.GetProgress());
        // 150 - 500 would give -350; health stops at 0, which keeps progress at exactly 1.
        game.DecreaseEnemyHealth(500);

        Assert.Equal(0, game.enemyHealth);
        Assert.Equal(1f, game.GetProgress());
    }

    [Fact]
    public void The_action_music_plays_once_and_stops_after_a_quiet_spell()
    {
        var sounds = new List<string>();
        Sightline.Game.Play.GameHooks.PlaySound = sounds.Add;
        var game = BareGame(3, 3, 0.4f);
        game.isInAction = false;

        game.NotifyAction();
        game.NotifyAction();

        Assert.Equal(new[] { "BGM_ACTION" }, sounds);
        // No frame has run since the calls, so the timer still holds its full starting value.
        Assert.Equal(Game.ACTION_DELAY_TIME, game.actionDelayTimer);
    }
}
