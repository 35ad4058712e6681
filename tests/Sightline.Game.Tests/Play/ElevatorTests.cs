/*
 * Checks the elevator that carries the player into and out of a level. MoveIn and MoveOut start a
 * ride, and UpdateState moves it through its states until it is idle again, returning true when
 * the ride ends. No frames are run: the tests pass the time steps themselves, so every transition
 * follows from the numbers given.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Characters.Roles;
using Sightline.Game.Play;
using RideState = Sightline.Game.Play.Elevator.State;

namespace Sightline.Game.Tests.Play;

public sealed class ElevatorTests : PlayTestBase
{
    // Without a door animation the doors count as open or shut at once.
    private static Elevator Lift(Vector3 at)
    {
        var elevator = new GameObject("Elevator").AddComponent<Elevator>();
        elevator.Transform.LocalPosition = at;
        return elevator;
    }

    private static Player Rider() => new GameObject("Player").AddComponent<Player>();

    /// <summary>
    /// Steps a started ride until it is idle and returns the states in order, without repeats. The
    /// starting state is recorded first, so MoveIn or MoveOut must be called beforehand. endFrames
    /// counts the updates that reported an end, which should be exactly one.
    /// </summary>
    private static List<RideState> Ride(Elevator elevator, out int endFrames, float dt = 0.05f)
    {
        var states = new List<RideState> { elevator.state };
        endFrames = 0;
        // The limit of 200 steps, 10 s at the default dt, keeps a stuck ride from hanging the
        // test.
        for (var i = 0; i < 200 && elevator.state != RideState.ILDE; i++)
        {
            if (elevator.UpdateState(dt))
                endFrames++;
            if (states[^1] != elevator.state)
                states.Add(elevator.state);
        }
        return states;
    }

    [Fact]
    public void The_entry_ride_rises_opens_lets_the_player_out_and_closes()
    {
        var elevator = Lift(new Vector3(3f, 0f, 2f));
        var player = Rider();

        elevator.MoveIn(player);
        // The platform is put at its low point at once, before any update, so it is never seen at
        // floor level first.
        Assert.Equal(Elevator.Y_LOW, elevator.Transform.LocalPosition.Y);
        var states = Ride(elevator, out var ends);

        Assert.Equal(new[] { RideState.IN_MOVE_UP, RideState.IN_OPEN, RideState.IN_GO_OUT, RideState.IN_CLOSE, RideState.ILDE }, states);
        Assert.Equal(1, ends);
        Assert.Equal(0f, elevator.Transform.LocalPosition.Y);
        Assert.Equal(elevator.GetOutPoint(), player.GetPosition3D());
        // The rider is let go at the end of the ride.
        Assert.Null(elevator.player);
    }

    [Fact]
    public void The_exit_ride_opens_takes_the_player_in_and_closes()
    {
        var elevator = Lift(new Vector3(3f, 0f, 2f));
        var player = Rider();
        // The player starts at the point outside the doors, from where the ride walks it to the
        // stand point.
        player.ForcePosition3D(elevator.GetOutPoint());

        elevator.MoveOut(player);
        var states = Ride(elevator, out var ends);

        Assert.Equal(new[] { RideState.OUT_OPEN, RideState.OUT_GO_IN, RideState.OUT_CLOSE, RideState.ILDE }, states);
        Assert.Equal(1, ends);
        Assert.Equal(elevator.GetStandPoint(), player.GetPosition3D());
    }

    [Fact]
    public void A_ride_is_not_restarted_while_one_runs()
    {
        var elevator = Lift(Vector3.Zero);
        var first = Rider();
        elevator.MoveIn(first);
        // Part of the way up, so a restart would show as a changed height, state or rider.
        elevator.UpdateState(0.5f);
        var height = elevator.Transform.LocalPosition.Y;

        elevator.MoveIn(Rider());
        elevator.MoveOut(Rider());

        Assert.Equal(RideState.IN_MOVE_UP, elevator.state);
        Assert.Equal(height, elevator.Transform.LocalPosition.Y);
        Assert.Same(first, elevator.player);
    }

    [Fact]
    public void Walking_out_takes_a_third_of_a_second_per_unit()
    {
        var elevator = Lift(Vector3.Zero);
        var player = Rider();
        elevator.MoveIn(player);
        elevator.UpdateState(1f); // up in one go
        // A zero time step is enough here, because without a door animation the state can change
        // with no time passing.
        elevator.UpdateState(0f); // doors open: the walk starts

        Assert.Equal(RideState.IN_GO_OUT, elevator.state);
        elevator.UpdateState(0.3f);
        Assert.Equal(RideState.IN_GO_OUT, elevator.state);
        // 0.3 s at three units per second is 0.9 units along z.
        Assert.Equal(0.9f, player.GetPosition3D().Z, 4);
        // 0.34 s in total is just over the third of a second that one unit takes, so the walk is
        // done and the doors start to close.
        elevator.UpdateState(0.04f);
        Assert.Equal(RideState.IN_CLOSE, elevator.state);
    }
}
