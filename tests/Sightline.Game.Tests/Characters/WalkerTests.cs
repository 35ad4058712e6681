/*
 * Drives a character across the arena and checks its speed, turning, path planning and queue of
 * goals. Move sets a goal and the frames that follow carry it out, so assertions come after
 * Frames, or after UpdateAction where a test needs an exact time step. The expected figures rest
 * on a top speed of 5 and a turn rate of 720 degrees per second, unless a test changes them.
 */
using Sightline.Engine;
using Sightline.Game.Characters;
using Sightline.Geometry;

namespace Sightline.Game.Tests.Characters;

public sealed class WalkerTests : Arena
{
    [Fact]
    public void From_rest_the_first_frame_only_turns_then_speed_ramps_up_by_24_per_second()
    {
        Build();
        var c = Spawn(2f, 2f, side: 0, facing: 0f);
        c.Move(new Vec2(12f, 2f));

        Frames(1);
        // The goal lies straight ahead, yet the position has not changed after one frame, although
        // the speed has already begun to rise.
        Assert.Equal(new Vec2(2f, 2f), c.GetPosition());
        Assert.True(c.IsMoving());

        var speeds = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            speeds.Add(c.speed);
            Frames(1);
        }
        for (int i = 0; i < speeds.Count; i++)
            Assert.Equal(MathF.Min(24f * Dt * (i + 1), 5f), speeds[i], 4);
        Assert.True(c.GetPosition().x > 2f);
    }

    [Fact]
    public void After_a_walk_speed_falls_by_48_per_second()
    {
        Build();
        var c = Spawn(2f, 2f, side: 0);
        c.Move(new Vec2(3f, 2f));
        Frames(120);
        Assert.False(c.IsMoving());
        Assert.Equal(new Vec2(3f, 2f), c.GetPosition());
        Assert.Equal(0f, c.speed);

        c.Move(new Vec2(14f, 2f));
        Frames(60);
        Assert.Equal(5f, c.speed);
        c.StopMove();
        Frames(3);
        // Braking takes 48/60 = 0.8 per frame, so three frames bring 5 down to 2.6.
        Assert.Equal(5f - 3 * 48f * Dt, c.speed, 4);
    }

    [Fact]
    public void A_right_angle_turns_67_degrees_in_place_and_the_rest_while_walking()
    {
        Build();
        SetData("characters." + FIGHTER, ("rotateSpeed", 90f));
        var c = Spawn(4f, 2f, side: 0, facing: 0f);
        // Starting at full speed leaves the ramp out of the sums below.
        c.speed = 5f;
        c.Move(new Vec2(4f, 12f));

        // 67 degrees at 90 per second take 0.744 s, standing.
        c.UpdateAction(0.7f);
        Assert.Equal(63f, c.GetDirection(), 3);
        Assert.Equal(new Vec2(4f, 2f), c.GetPosition());

        c.UpdateAction(0.2f);
        // After 63 degrees, 4 of the 67 are left and take 4/90 = 0.044 s. The other 0.156 s are
        // walked at 5 per second, to y = 2.78, while the turn goes on from 67 to 81 degrees.
        float walked = 0.2f - 4f / 90f;
        Assert.Equal(2f + 5f * walked, c.GetPosition().y, 3);
        Assert.Equal(67f + 90f * walked, c.GetDirection(), 3);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(23f)]
    public void Within_23_degrees_the_walker_steps_at_once(float offAngle)
    {
        Build();
        var c = Spawn(4f, 2f, side: 0, facing: 90f - offAngle);
        c.speed = 5f;
        c.Move(new Vec2(4f, 12f));

        c.UpdateAction(0.1f);

        // The whole 0.1 s goes into walking, 0.5 units, so no time was lost to the turn. The case
        // of 23 shows that the limit itself still counts as within.
        Assert.Equal(2.5f, c.GetPosition().y, 4);
        Assert.Equal(90f, c.GetDirection(), 3);
    }

    [Fact]
    public void A_move_to_the_current_goal_does_not_plan_again_and_another_goal_does()
    {
        Build();
        var c = Spawn(2f, 2f, side: 0);
        c.Move(new Vec2(12f, 2f));
        Frames(10);
        var path = c.GetMovePath().ToList();

        c.Move(new Vec2(12f, 2f));
        Assert.True(c.IsMoving());
        Assert.Equal(path, c.GetMovePath());
        // The repeated goal must not be left waiting in the queue, or it would be planned again.
        Assert.False(c.HasTarget() && c.targetPointQueue.Count > 0);

        c.Move(new Vec2(12f, 8f));
        // A different goal ends the current walk at once and waits in the queue until the next
        // update plans it.
        Assert.False(c.IsMoving());
        Assert.Single(c.targetPointQueue);
    }

    [Fact]
    public void Queued_goals_are_walked_in_order_and_repeats_are_dropped()
    {
        Build();
        var c = Spawn(2f, 2f, side: 0);
        // A goal equal to the present position is dropped, as is one equal to the goal queued just
        // before it.
        c.QueueMove(new Vec2(2f, 2f));
        Assert.False(c.HasTarget());

        c.QueueMove(new Vec2(6f, 2f));
        c.QueueMove(new Vec2(6f, 2f));
        c.QueueMove(new Vec2(6f, 6f));
        Assert.Equal(2, c.targetPointQueue.Count);

        var visited = new List<Vec2>();
        for (int i = 0; i < 300 && c.HasTarget(); i++)
        {
            Frames(1);
            // Records the places where the walker stands between two paths, and the first goal
            // itself, to prove that it was reached and not cut short.
            if (!c.IsMoving() || MathUtils.IsSamePoint(c.GetPosition(), new Vec2(6f, 2f)))
                visited.Add(c.GetPosition());
        }
        Assert.Contains(new Vec2(6f, 2f), visited);
        Assert.Equal(new Vec2(6f, 6f), c.GetPosition());
    }

    [Fact]
    public void A_walker_goes_around_a_wall_and_never_into_it()
    {
        Wall(6f, 0f, 7f, 10f);
        Build();
        var c = Spawn(3f, 3f, side: 0);
        c.Move(new Vec2(10f, 3f));
        for (int i = 0; i < 600 && c.HasTarget(); i++)
        {
            Frames(1);
            var p = c.GetPosition();
            // The forbidden zone is the wall grown by 0.39 on the sides the walker can reach. As
            // the wall spans y from 0 to 10, the only way round is past its upper end.
            Assert.False(p.x > 6f - 0.39f && p.x < 7f + 0.39f && p.y < 10f + 0.39f, $"walked into the wall at {p}");
        }
        Assert.Equal(new Vec2(10f, 3f), c.GetPosition());
    }

    [Fact]
    public void A_character_pushed_off_its_path_plans_again_from_where_it_is()
    {
        Build();
        var c = Spawn(2f, 2f, side: 0);
        c.Move(new Vec2(12f, 2f));
        Frames(20);

        c.Transform.LocalPosition = new System.Numerics.Vector3(c.GetPosition().x, 0f, 5f);
        Frames(1);
        // One frame at full speed covers 5/60 = 0.083, so y may drop only slightly below 5. A
        // larger drop would mean a jump back to the old path.
        Assert.InRange(c.GetPosition().y, 4.85f, 5f);
        Assert.True(c.IsMoving());
        Frames(180);
        Assert.Equal(new Vec2(12f, 2f), c.GetPosition());
    }

    [Fact]
    public void Standing_turns_toward_a_target_direction_and_the_current_one_clears_it()
    {
        Build();
        var c = Spawn(2f, 2f, side: 0, facing: 0f);
        // An angle this close to the present one counts as reached and sets no target.
        c.EnableTargetDirection(0.000001f);
        Assert.False(c.HasTargetDirection());

        c.EnableTargetDirection(90f);
        Assert.True(c.HasTargetDirection());
        // The result is the time left after the turn, and it is negative while the turn is
        // unfinished: 90 degrees need 0.125 s, so 0.1 s gives -0.025. The next call turns the last
        // 18 degrees and returns 0.
        Assert.Equal(0.1f - 90f / 720f, c.UpdateAction(0.1f), 4);
        Assert.Equal(72f, c.GetDirection(), 3);
        Assert.Equal(0f, c.UpdateAction(0.1f));
        Assert.Equal(90f, c.GetDirection());
        Assert.False(c.HasTargetDirection());
    }

    [Fact]
    public void Turning_takes_the_shorter_way_across_zero()
    {
        Build();
        var c = Spawn(2f, 2f, side: 0, facing: 350f);
        // From 350 to 20 the short way is 30 degrees upward. In 10/720 s the turn covers 10 of
        // them, and the angle wraps from 360 to 0.
        c.RotateTowardTarget(20f, 10f / 720f);
        Assert.Equal(0f, c.GetDirection(), 3);
        c.RotateTowardTarget(20f, 1f);
        Assert.Equal(20f, c.GetDirection());
    }

    [Theory]
    [InlineData(5f, 0f, 0f)]
    [InlineData(5f, 1.7f, 0f)]
    [InlineData(5f, 3.225f, 0.5f)]
    [InlineData(5f, 4.75f, 1f)]
    [InlineData(5f, 5f, 1f)]
    [InlineData(0f, 0f, 1f)]
    public void Relative_speed_runs_from_the_lower_to_the_upper_knee(float maxSpeed, float speed, float expected)
    {
        Build();
        var c = Spawn(2f, 2f, side: 0);
        c.maxSpeed = maxSpeed;
        c.speed = speed;
        // For a top speed of 5 the knees lie at 1.7 and 4.75, and 3.225 is halfway between them,
        // hence 0.5. A top speed of 0 gives 1 and no division by zero.
        Assert.Equal(expected, c.GetRelativeSpeed(), 4);
    }

    [Fact]
    public void The_dead_do_not_take_moves()
    {
        Build();
        var c = Spawn(2f, 2f, side: 0);
        c.TakeDamage(1000);
        c.Move(new Vec2(6f, 6f));
        c.QueueMove(new Vec2(6f, 6f));
        Assert.False(c.HasTarget());
    }
}
