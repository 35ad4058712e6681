using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Play;
using Sightline.Game.Tests.Roles;
using Sightline.Game.UI;
using Sightline.Game.UI.Screens;

// Not ".Tutorial": the namespace would hide the Tutorial class it tests.
namespace Sightline.Game.Tests.Tutorials;

public sealed class TutorialTests : RolesArena
{
    private readonly Sightline.Game.Play.Tutorial _tutorial;
    private readonly TutorialView _view;

    public TutorialTests()
    {
        Level();
        SpawnPlayer(2.5f, 2.5f);
        SpawnEnemy(8.5f, 8.5f);
        SpawnEnemy(12.5f, 3.5f);
        // Fixes the screen size, on which the pixel offsets of the tap test depend.
        Camera.SetScreenSize(540, 960);
        _tutorial = new Sightline.Game.Play.Tutorial(game);
        var viewObject = new GameObject("Tutorial");
        viewObject.AddComponent<RectTransform>();
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(viewObject.Transform, false);
        hand.AddComponent<RectTransform>();
        var hint = new GameObject("Hint");
        hint.Transform.SetParent(viewObject.Transform, false);
        hint.AddComponent<RectTransform>();
        _view = viewObject.AddComponent<TutorialView>();
        _view.hand = hand.GetComponent<RectTransform>();
        _view.hint = hint.GetComponent<RectTransform>();
    }

    /// <summary>
    /// Puts the lines straight into the tutorial and rewinds it to the first one, so a test needs
    /// no script asset. totalLines has to match the array, as it is kept separately.
    /// </summary>
    private void Script(params string[] lines)
    {
        _tutorial.lines = lines;
        _tutorial.totalLines = lines.Length;
        _tutorial.curLine = 0;
        _tutorial.needStart = true;
    }

    /// <summary>A camera looking straight down at (5, 5) with the given half-height of the view in ground units.</summary>
    private void CameraOver(float orthographicSize)
    {
        var rig = new GameObject("GameCamera").AddComponent<GameCamera>();
        var lens = new GameObject("Lens").AddComponent<Camera>();
        lens.Transform.SetParent(rig.Transform, false);
        // Turned 90 degrees about x, the lens looks down on the ground from the rig's height of
        // 10.
        lens.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        lens.orthographicSize = orthographicSize;
        rig.viewCamera = lens;
        rig.Transform.Position = new Vector3(5f, 10f, 5f);
        game.gameCamera = rig;
    }

    /// <summary>
    /// curLine reaching 8 shows that the whole script was consumed in one update. The skipped lines
    /// are a blank, a note, an unknown command, a move with unreadable arguments and a wait on
    /// enemy 5, which does not exist and so must not block.
    /// </summary>
    [Fact]
    public void Immediate_commands_all_run_on_the_first_update_after_the_view_has_loaded_and_other_lines_are_skipped()
    {
        Script("  MovePlayer 6.5 2.5  ", "", "# a note", "Dance 1 2", "MoveEnemy 1 12.5 8.5", "SetEnemyTargetDirection 0 90",
            "MovePlayer oops", "WaitEnemyDead 5");
        _tutorial.Update(Dt);
        Assert.False(game.player!.HasTarget());
        Assert.Equal(0, _tutorial.curLine);

        _tutorial.OnTutorialViewLoaded(_view);
        _tutorial.Update(Dt);
        Assert.True(game.player.HasTarget());
        Assert.True(game.enemies[1].HasTarget());
        Assert.True(game.enemies[0].HasTargetDirection());
        Assert.Null(_tutorial.waitCommand);
        Assert.Equal(8, _tutorial.curLine);
    }

    [Theory]
    [InlineData("3e10", 64f)]
    [InlineData("-3e10", 296f)]
    public void An_enemy_told_to_face_a_huge_angle_turns_to_its_place_in_the_turn_and_stops(string angle, float expected)
    {
        Script("SetEnemyTargetDirection 0 " + angle);
        _tutorial.OnTutorialViewLoaded(_view);
        _tutorial.Update(Dt);
        Assert.True(game.enemies[0].HasTargetDirection());

        Frames(120);
        Assert.False(game.enemies[0].HasTargetDirection());
        Assert.Equal(expected, game.enemies[0].direction, 3);
    }

    /// <summary>
    /// With 960 pixels of height, size 6.65 gives 480 / 6.65, about 72 pixels per ground unit. A
    /// tap 400 pixels away is then 5.5 units off and counts by screen distance alone, while 600
    /// pixels, 8.3 units, fails both checks. At size 0.25 a unit is 1920 pixels, so 900 pixels is
    /// only 0.47 units and counts by ground distance.
    /// </summary>
    [Theory]
    // orthographic size, tap offset from the hand in pixels, whether the tap counts
    [InlineData(6.65f, 400f, true)]     // near the hand on screen
    [InlineData(6.65f, 600f, false)]    // far on screen and far on the ground
    [InlineData(0.25f, 900f, true)]     // far on screen (zoomed in) but within a unit of the spot
    public void A_tap_completes_a_wait_click_near_the_hand_or_near_the_spot_on_the_ground(float size, float offset, bool counts)
    {
        CameraOver(size);
        Script("WaitClick 5 5", "MovePlayer 5.5 5.5");
        _tutorial.OnTutorialViewLoaded(_view);
        _tutorial.Update(Dt);
        Assert.IsType<TutorialWaitClickCommand>(_tutorial.waitCommand);
        Assert.True(_view.hand!.GameObject.ActiveSelf);
        Assert.True(_view.hint!.GameObject.ActiveSelf);

        var hand = game.WorldToScreenPoint(new Vector3(5f, 0f, 5f));
        // An update without a touch must leave the wait in place.
        _tutorial.Update(Dt);
        Assert.NotNull(_tutorial.waitCommand);
        _tutorial.Touch(hand + new Vector2(0f, offset));
        _tutorial.Update(Dt);
        Assert.Equal(counts, _tutorial.waitCommand == null);
        // MovePlayer follows the wait in the script, so the player has a target only if the tap
        // was accepted, and gets it in that same update.
        Assert.Equal(counts, game.player!.HasTarget());
        Assert.Equal(!counts, _view.hand.GameObject.ActiveSelf);
        // The tap hint goes with the hand: it is not left up while the hero walks.
        Assert.Equal(!counts, _view.hint.GameObject.ActiveSelf);
        Assert.Equal(counts, sounds.Contains("SFX_SELECT"));
        // The touch belongs to its frame only.
        Assert.False(_tutorial.GetTouch(out _));
    }

    // A spot beyond the view's edge: the hand stays inside the view, pointing its way, and the spot is the
    // camera's to lean toward.
    [Fact]
    public void A_spot_to_tap_beyond_the_screen_keeps_the_hand_inside_it_and_draws_the_camera()
    {
        CameraOver(6.65f);
        _view.GetComponent<RectTransform>()!.SizeDelta = new Vector2(540f, 960f);
        Script("WaitClick 20 5", "MovePlayer 5.5 5.5");
        _tutorial.OnTutorialViewLoaded(_view);
        _tutorial.Update(Dt);

        var spot = game.WorldToScreenPoint(new Vector3(20f, 0f, 5f));
        Assert.True(spot.X > 540f, "the spot lies beyond the right edge");
        var hand = _view.hand!.AnchoredPosition;
        Assert.InRange(hand.X, 0f, 270f - TutorialView.HAND_MARGIN + 0.01f);
        Assert.True(hand.X > 150f, "the hand keeps to the side of the spot");
        Assert.True(_tutorial.TryGetFocus(out var focus));
        Assert.Equal(new Vector3(20f, 0f, 5f), focus);

        _tutorial.Touch(new Vector2(540f * (1f - TutorialWaitClickCommand.EDGE_MARGIN), spot.Y)); // a tap on the hand counts
        _tutorial.Update(Dt);
        Assert.Null(_tutorial.waitCommand);
        Assert.False(_tutorial.TryGetFocus(out _));
    }

    [Fact]
    public void Waits_for_a_stop_and_for_a_death_end_at_the_next_update_once_true()
    {
        // Makes sure the enemy is alive when the wait for its death begins.
        game.enemies[0].ResetHealth();
        Script("WaitPlayerStop", "WaitEnemyDead 0", "MovePlayer 6.5 2.5");
        _tutorial.OnTutorialViewLoaded(_view);
        _tutorial.Update(Dt);
        // The player stands still: the first wait ends at once, the second holds.
        _tutorial.Update(Dt);
        Assert.IsType<TutorialWaitCharacterDeadCommand>(_tutorial.waitCommand);
        _tutorial.Update(Dt);
        Assert.NotNull(_tutorial.waitCommand);

        // One update both ends the wait and runs the MovePlayer line after it.
        game.enemies[0].health = 0;
        _tutorial.Update(Dt);
        Assert.Null(_tutorial.waitCommand);
        Assert.True(game.player!.HasTarget());
    }

    [Fact]
    public void A_lock_step_waits_for_the_enemy_to_be_locked_then_walks_up_to_it_and_an_attack_move_step_waits_for_the_switch()
    {
        CameraOver(6.65f);
        Script("WaitLock 1", "WaitAttackMove", "MovePlayer 6.5 2.5");
        _tutorial.OnTutorialViewLoaded(_view);
        _tutorial.Update(Dt);
        Assert.IsType<TutorialWaitLockCommand>(_tutorial.waitCommand);
        Assert.True(_view.hand!.GameObject.ActiveSelf);

        // A tap on the ground is not a lock, and the other enemy locked is not the one the step asks for.
        _tutorial.Touch(game.WorldToScreenPoint(new Vector3(12.5f, 0f, 3.5f)));
        _tutorial.Update(Dt);
        game.SetLockEnemy(game.enemies[0]);
        _tutorial.Update(Dt);
        Assert.IsType<TutorialWaitLockCommand>(_tutorial.waitCommand);
        Assert.False(game.player!.HasTarget());

        game.enemies[1].TriggerLock();
        _tutorial.Update(Dt);
        Assert.IsType<TutorialWaitAttackMoveCommand>(_tutorial.waitCommand);
        Assert.True(game.player.HasTarget());
        Assert.Contains("SFX_SELECT", sounds);

        game.player.StopMove();
        _tutorial.Update(Dt);
        Assert.NotNull(_tutorial.waitCommand);
        game.SetAttackMove(true);
        _tutorial.Update(Dt);
        // The walk the script sends next is the attack move; the switch is used up by it.
        Assert.Null(_tutorial.waitCommand);
        Assert.True(game.player.HasTarget());
        Assert.True(game.player.attackMove);
        Assert.False(game.attackMove);
    }

    [Fact]
    public void A_tutorial_turns_steering_off_while_it_runs_and_gives_it_back_when_unloaded()
    {
        var loaded = Sightline.Game.Play.Tutorial.Create(game, "tutorial_move");
        Assert.False(game.controlEnabled);
        var tutorial = (Sightline.Game.Play.Tutorial)loaded;
        Assert.Contains(tutorial.lines, l => l.StartsWith("WaitClick", StringComparison.Ordinal));
        // The view is not there as soon as Create returns, and is not gone as soon as Unload
        // returns; frames have to run in both cases before the layer is checked.
        Runtime.Run(120, Dt);
        Assert.NotNull(tutorial.tutorialView);
        Assert.Single(UIManager.Instance.GetViews(UILayer.FOREGROUND));

        loaded.Unload();
        Runtime.Run(120, Dt);
        Assert.True(game.controlEnabled);
        Assert.Empty(UIManager.Instance.GetViews(UILayer.FOREGROUND));
    }
}
