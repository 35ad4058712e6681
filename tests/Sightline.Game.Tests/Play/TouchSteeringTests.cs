using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Input;
using Sightline.Game.Contexts;
using State = Sightline.Game.Game.State;

namespace Sightline.Game.Tests.Play;

/// <summary>Steering through the same pointer events a player's finger makes, routed to the level's ground.</summary>
public sealed class TouchSteeringTests : PlayLevelFixture
{
    private const int Mouse = -1;

    private Game Running(int enemies = 1)
    {
        var at = new[] { (new Vector2(8.5f, 8.5f), true, 1), (new Vector2(8.5f, 1.5f), true, 1) };
        WriteRoom("room_t", 10, 10, player: new Vector2(2.5f, 2.5f), enemies: at[..enemies]);
        var game = StartGame("room_t");
        game.BeginLevel();
        RunUntil(State.RUN, 1f);
        Frames(30); // let the camera settle on the player
        return game;
    }

    /// <summary>
    /// Projects a point at floor height zero; the result depends on where the camera is at that
    /// moment, so it is computed anew for each event.
    /// </summary>
    private Vector2 Screen(float x, float z) => Game.WorldToScreenPoint(new Vector3(x, 0f, z));

    private Vector2 PlayerAt => new(Game.player!.GetPosition().x, Game.player.GetPosition().y);

    private void Tap(float x, float z, int pointer = Mouse)
    {
        // Press and release each get their own frame, so the game updates once with the finger
        // down and once after it lifts.
        PointerInput.Press(pointer, Screen(x, z));
        Runtime.Step(Dt);
        PointerInput.Release(pointer, Screen(x, z));
        Runtime.Step(Dt);
    }

    [Fact]
    public void A_tap_on_the_floor_walks_the_player_to_the_snapped_point()
    {
        var game = Running();

        // Below the top wall: the wall above pulls the point down, the walls diagonally above push it off
        // the cell's sides, so the body's square fits.
        Tap(5.2f, 8.9f);

        Assert.True(game.player!.HasTarget());
        var ribbon = Assert.IsType<Sightline.Game.Play.PathDisplay>(game.player.pathDisplay);
        Frames(1);
        Assert.True(ribbon.mesh!.VertexCount >= 4, "the walk is drawn");
        Assert.True(ribbon.endPoint!.ActiveSelf);
        // The tap lies in column 5, row 8, whose left side is x = 5 and whose top is z = 9. With a
        // radius of 0.4, for example, the body fits at (5.4, 8.6).
        var expected = new Vector2(5f + game.playerRadius, 9f - game.playerRadius);
        Assert.Equal(expected.X, game.target!.Transform.Position.X, 2);
        Assert.Equal(expected.Y, game.target.Transform.Position.Z, 2);
        RunUntil(() => !game.player.HasTarget(), 5f);
        Assert.True(Vector2.Distance(expected, PlayerAt) < 0.05f);
        // The ribbon is checked one frame after arrival, giving it an update in which to empty its
        // mesh.
        Frames(1);
        Assert.Equal(0, ribbon.mesh.VertexCount);
    }

    // A touchpad's tap (or a slow frame) delivers the press and the release before the level's next update: the
    // order still stands, also in the slow motion right after a kill.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_whose_press_and_release_come_in_one_frame_walks(bool rightAfterAKill)
    {
        var game = Running(enemies: 2); // one left standing: the level goes on
        if (rightAfterAKill)
        {
            game.enemies[0].TakeDamage(10000);
            Frames(1);
            Assert.True(game.isInSlowMotion);
        }

        PointerInput.Press(Mouse, Screen(6.5f, 3.5f));
        PointerInput.Release(Mouse, Screen(6.5f, 3.5f));
        Runtime.Step(Dt);

        Assert.True(game.player!.HasTarget());
        Assert.False(game.isDragging);
        RunUntil(() => !game.player.HasTarget(), 5f);
        Assert.True(Vector2.Distance(new Vector2(6.5f, 3.5f), PlayerAt) < 0.05f);
        Assert.False(game.player.isControlled);
    }

    // A tutorial holds the steering; its steps read the taps. One tap is one step's, not every step's after it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_for_a_tutorial_step_counts_for_that_step_only(bool instant)
    {
        var game = Running();
        var tutorial = new Sightline.Game.Play.Tutorial(game);
        tutorial.lines = new[] { "WaitClick 5.5 5.5", "WaitClick 5.5 5.5" };
        tutorial.totalLines = 2;
        tutorial.needStart = true;
        var view = new GameObject("Tutorial");
        view.AddComponent<Sightline.Engine.UI.RectTransform>();
        tutorial.OnTutorialViewLoaded(view.AddComponent<Sightline.Game.UI.Screens.TutorialView>());
        game.tutorial = tutorial;
        game.EnableControl(false);
        Frames(2);

        PointerInput.Press(Mouse, Screen(5.5f, 5.5f));
        if (!instant)
            Runtime.Step(Dt);
        PointerInput.Release(Mouse, Screen(5.5f, 5.5f));
        Frames(10);

        Assert.Equal(2, tutorial.curLine);
        Assert.NotNull(tutorial.waitCommand); // the second step still waits for its own tap
        Assert.False(game.player!.HasTarget()); // and the tap walked nobody: the tutorial steers
    }

    [Theory]
    [InlineData(0.5f, 5.5f, true)]   // the wall along the left edge
    [InlineData(-3f, 5.5f, true)]    // beyond the floor
    [InlineData(5.5f, 5.5f, false)]  // open floor
    public void A_tap_the_hero_cannot_walk_to_is_marked_once(float x, float z, bool marked)
    {
        var game = Running();
        game.ShowHUD();

        PointerInput.Press(Mouse, Screen(x, z));
        Frames(5); // held: the mark is not repeated every frame
        PointerInput.Release(Mouse, Screen(x, z));
        Runtime.Step(Dt);

        Assert.Equal(marked ? 1 : 0, Hud.Unreachable.Count);
        Assert.Equal(!marked, game.player!.HasTarget());
        if (marked)
            Assert.True(Vector2.Distance(Screen(x, z), Hud.Unreachable[0]) < 1f);
    }

    [Fact]
    public void A_drag_onto_a_wall_keeps_heading_for_the_last_floor_point()
    {
        var game = Running();

        PointerInput.Press(Mouse, Screen(2.5f, 6.5f));
        Runtime.Step(Dt);
        PointerInput.Move(Mouse, Screen(1.5f, 7.5f));
        Runtime.Step(Dt);
        PointerInput.Move(Mouse, Screen(0.5f, 7.5f)); // the wall along the left edge
        Runtime.Step(Dt);
        Assert.True(game.isDragging);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0f, 7.5f), game.lastValidTargetPosition) < 1e-3f);
        RunUntil(() => !game.player!.HasTarget(), 5f);
        PointerInput.Release(Mouse, Screen(0.5f, 7.5f));
        Runtime.Step(Dt);

        Assert.True(Vector2.Distance(new Vector2(1.5f, 7.5f), PlayerAt) < 0.05f);
        Assert.Empty(Hud.Unreachable); // the order stood: nothing to mark
        Assert.False(game.isDragging);
        Assert.False(game.player!.isControlled);
    }

    [Fact]
    public void Taps_on_a_wall_and_second_finger_taps_move_nothing()
    {
        var game = Running();

        Tap(0.5f, 5.5f);
        Assert.False(game.player!.HasTarget());

        // This point is free floor, so only the pointer id can account for the player staying put.
        Tap(6.5f, 6.5f, pointer: 1);
        Assert.False(game.player.HasTarget());
        Assert.False(game.isDragging);
    }

    [Fact]
    public void Attack_move_applies_to_the_next_walk_only()
    {
        var game = Running();
        game.SetAttackMove(true);

        Tap(6.5f, 3.5f);
        // The tap moves the flag from the game to the player and clears the game's copy, so the
        // second tap starts a plain walk. The default of -1 tells a missing entry from a stored 0.
        Assert.True(game.player!.attackMove);
        Assert.False(game.attackMove);
        Assert.Equal(0, Context.Root.GetValueOrElse("control.attack_move", -1));

        Tap(3.5f, 6.5f);
        Assert.False(game.player.attackMove);
    }

    [Fact]
    public void A_locked_enemy_is_chased_until_it_dies()
    {
        var game = Running();
        var enemy = game.enemies[0];

        game.SetLockEnemy(enemy);
        Frames(2);
        Assert.True(game.player!.HasTarget());
        Assert.Same(enemy, game.lockEnemy);

        enemy.TakeDamage(10000);
        Frames(1);

        Assert.Null(game.lockEnemy);
    }

    [Fact]
    public void A_new_touch_drops_the_lock_and_disabled_control_steers_nothing()
    {
        var game = Running();
        game.SetLockEnemy(game.enemies[0]);
        Tap(3.5f, 3.5f);
        Assert.Null(game.lockEnemy);
        // The first tap started a walk; it has to end before a missing target can show that the
        // disabled tap was ignored.
        RunUntil(() => !game.player!.HasTarget(), 5f);

        game.EnableControl(false);
        Tap(6.5f, 6.5f);

        Assert.False(game.player!.HasTarget());
    }
}
