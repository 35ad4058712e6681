/*
 * Checks how the camera rig fits its view to a level, clamps and eases its position, shakes, and
 * maps between ground and screen. Each test gets a rig from the base class and calls Init with the
 * level's width, depth and start point, which works out the view size and clamp box that later
 * targets are held to. The expected numbers rest on a 540 x 960 screen, an aspect of 0.5625,
 * except where a test changes the screen size itself.
 */
using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Tests.Play;

public sealed class GameCameraTests : PlayTestBase
{
    [Fact]
    public void A_shake_jolts_the_view_briefly_and_a_weaker_one_does_not_cut_a_stronger_short()
    {
        var rig = Rig();
        rig.Init(30f, 40f, new Vector3(15f, 0f, 20f));
        rig.SetPosition(new Vector3(15f, 0f, 20f));
        rig.SetTargetPosition(new Vector3(15f, 0f, 20f), new Vector3(15f, 0f, 20f));
        Frames(5);
        var still = rig.Transform.LocalPosition;

        rig.Shake(0.3f, 0.4f);
        // The weaker shake arrives while the stronger is running and must be dropped. Distance
        // alone would not prove it, since a 0.1 shake can reach 0.14 over two axes, so the
        // amplitude is checked as well.
        rig.Shake(0.1f, 0.1f);
        var furthest = 0f;
        for (var i = 0; i < 10; i++)
        {
            Frames(1);
            furthest = MathF.Max(furthest, Vector3.Distance(still, rig.Transform.LocalPosition));
        }
        Assert.InRange(furthest, 0.1f, 0.3f * MathF.Sqrt(2f)); // two axes of at most the amplitude each
        Assert.Equal(0.3f, rig.shakeAmplitude);

        Frames(30); // well past the shake
        Assert.True(Vector3.Distance(still, rig.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void A_level_narrower_than_the_widest_view_is_shown_whole_and_centred()
    {
        var rig = Rig();

        rig.Init(8f, 20f, new Vector3(1f, 0f, 10f));

        // aspect 540/960: half-height 8 x 0.5 / 0.5625 = 7.11 (over the 6.65 minimum), so the view is 8 wide.
        Assert.Equal(8f, rig.camWidth, 4);
        // With the full width in view the clamp box shrinks to a single x, half of 8, and a wanted
        // x of -3 comes out as 4.
        Assert.Equal(4f, rig.xMin, 4);
        Assert.Equal(4f, rig.xMax, 4);
        Assert.Equal(4f, rig.GetClampedPosition(new Vector3(-3f, 0f, 10f)).X, 4);
        Assert.Equal(8f * 0.5f / 0.5625f, rig.viewCamera!.OrthographicSize, 4);
    }

    [Fact]
    public void The_view_fits_the_level_and_keeps_the_lens_aimed_at_the_rig()
    {
        var rig = Rig(50f);

        rig.Init(30f, 40f, new Vector3(15f, 0f, 20f));

        var ortho = rig.viewCamera!.OrthographicSize;
        // A 30-wide level is shown 10 units at a time: 10 x 0.5 / 0.5625 = 8.89, which is over the
        // 6.65 minimum.
        Assert.Equal(MathF.Max(10f * 0.5f / 0.5625f, 6.65f), ortho, 4);
        // The lens looks down at 50 degrees, so the screen's half-height covers more ground than
        // its own size: 8.89 / sin 50 = 11.6. The z limits are built from this length, here about
        // 8.5 and 31.95.
        var h = ortho / MathF.Sin(50f * MathF.PI / 180f);
        Assert.Equal(h, rig.halfViewHeight, 4);
        Assert.Equal(h - 1.75f / 0.5625f, rig.zMin, 4);
        Assert.Equal(2f / 0.5625f + 40f - h, rig.zMax, 4);
        Assert.Equal(rig.camWidth / 2f - 1f, rig.focusOffsetX, 4);
        var lens = rig.viewCamera.Transform.LocalPosition;
        // At 9.5 up, the lens must sit 9.5 / tan 50 = 7.97 behind the rig for its line of sight to
        // meet the rig's point.
        Assert.Equal(9.5f, lens.Y, 4);
        Assert.Equal(-9.5f / MathF.Tan(50f * MathF.PI / 180f), lens.Z, 4);
        // The rig's point sits in the middle of the screen.
        var centre = rig.WorldToScreenPoint(rig.Transform.Position);
        Assert.Equal(270f, centre.X, 1);
        Assert.Equal(480f, centre.Y, 1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_target_too_far_from_the_player_is_pulled_back_to_the_margin(float side)
    {
        var rig = Rig();
        rig.Init(40f, 40f, new Vector3(20f, 0f, 20f));
        // Clamping to the level is off so that the margin around the player is what decides the
        // result.
        rig.SetEnableClamp(false);
        var focus = new Vector3(20f, 0f, 20f);

        rig.SetTargetPosition(focus + new Vector3(side * 30f, 0f, side * 30f), focus);

        Assert.Equal(focus.X + side * rig.focusOffsetX, rig.targetPosition.X, 4);
        Assert.Equal(focus.Z + side * rig.focusOffsetZ, rig.targetPosition.Z, 4);
    }

    [Fact]
    public void The_rig_eases_to_its_target_in_real_time_without_overshoot()
    {
        var rig = Rig();
        rig.Init(40f, 40f, new Vector3(20f, 0f, 20f));
        rig.SetTargetPosition(new Vector3(22f, 0f, 20f), new Vector3(22f, 0f, 20f));
        Time.TimeScale = 0f; // paused game: the camera still follows

        var last = 20f;
        for (var i = 0; i < 120; i++)
        {
            Runtime.Step(Dt);
            var x = rig.Transform.Position.X;
            // Each frame may move the rig towards 22 but not back or beyond it; the small
            // tolerance absorbs float rounding.
            Assert.True(x >= last - 1e-5f && x <= 22f + 1e-5f, $"frame {i}: {x}");
            last = x;
        }

        Assert.Equal(22f, last, 3);
    }

    [Fact]
    public void A_locked_rig_stays_put()
    {
        var rig = Rig();
        rig.Init(40f, 40f, new Vector3(20f, 0f, 20f));
        rig.SetLocked(true);

        rig.SetTargetPosition(new Vector3(25f, 0f, 25f), new Vector3(25f, 0f, 25f));
        Frames(30);

        Assert.Equal(new Vector3(20f, 0f, 20f), rig.Transform.Position);
    }

    [Fact]
    public void Ground_points_under_the_screen_round_trip()
    {
        var game = BareGame(40, 40, 0.4f);
        game.gameCamera = Rig();
        game.gameCamera.Init(40f, 40f, new Vector3(20f, 0f, 20f));
        // The point is off the rig's centre by different amounts in x and z, so a swapped or
        // mirrored axis would show in the round trip.
        var ground = new Vector3(21.5f, 0f, 18.25f);

        var screen = game.WorldToScreenPoint(ground);
        var back = game.ScreenToGroundPoint(screen);

        Assert.Equal(ground.X, back.X, 3);
        Assert.Equal(0f, back.Y, 4);
        Assert.Equal(ground.Z, back.Z, 3);
    }

    [Fact]
    public void A_window_that_changes_shape_gets_the_view_fitted_again()
    {
        var rig = Rig();
        rig.Init(20f, 10f, new Vector3(3f, 0f, 5f));
        Assert.Equal(10f, rig.camWidth, 3);

        // Full screen on a wide monitor: the 6.65 half-height minimum now rules and the whole 20 cells fit across,
        // so the rig settles in the middle instead of keeping the tall window's clamp box.
        Sightline.Engine.Rendering.Camera.SetScreenSize(1280, 720);
        // The rig eases to its new place, so it gets a second of frames before its position is
        // read.
        Frames(60);

        var aspect = 1280f / 720f;
        Assert.Equal(6.65f, rig.viewCamera!.OrthographicSize, 3);
        Assert.Equal(6.65f * aspect * 2f, rig.camWidth, 3);
        // The view is now 6.65 x 1.778 x 2 = 23.6 wide, which puts xMax at 8.2, left of the
        // level's middle. The box can no longer hold a position, and the rig is expected at 10,
        // half the level's width.
        Assert.Equal(20f - rig.camWidth / 2f, rig.xMax, 3);
        Assert.Equal(10f, rig.Transform.Position.X, 2);
        var centre = rig.WorldToScreenPoint(rig.Transform.Position);
        Assert.Equal(640f, centre.X, 1);
        Assert.Equal(360f, centre.Y, 1);

        // Back in the tall shape one frame is enough to refit: the view is 10 wide again and x may
        // run from 5 to 15.
        Sightline.Engine.Rendering.Camera.SetScreenSize(540, 960);
        Frames(1);

        Assert.Equal(10f, rig.camWidth, 3);
        Assert.Equal(5f, rig.xMin, 3);
        Assert.Equal(15f, rig.xMax, 3);
    }
}
