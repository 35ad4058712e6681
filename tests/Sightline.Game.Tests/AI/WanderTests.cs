/*
 * Checks which grid cells a wandering enemy plans to walk and when it plans again. Most tests
 * create a WanderAIAction by hand, call SelectWanderCells and compare the planned cells as
 * (column, row) pairs. The last one runs the action through a described behaviour, frame by frame.
 * Cells are one unit wide, so an enemy at (5.5, 5.5) stands in the middle of cell (5, 5), and the
 * collision grid is indexed as row * width + column.
 */
using Sightline.Game.AI;
using Sightline.Game.Characters.Roles;
using Sightline.Game.Tests.Roles;
using Sightline.Geometry;

namespace Sightline.Game.Tests.AI;

public sealed class WanderTests : RolesArena
{
    /// <summary>
    /// Equal min and max fix the length of the walk, and equal stop values fix the pause, so the
    /// tests don't depend on those random choices.
    /// </summary>
    private WanderAIAction Wander(Enemy enemy, int min, int max, float turnChance = 0f, float stop = 0f)
    {
        var action = new WanderAIAction();
        action.Init(enemy, new Dictionary<string, string>
        {
            ["wander_min"] = min.ToString(), ["wander_max"] = max.ToString(),
            ["turn_chance"] = turnChance.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["stop_min"] = stop.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["stop_max"] = stop.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        return action;
    }

    /// <summary>
    /// GetRowCol gives the row first, while the pairs here are (column, row), matching x and y in
    /// positions.
    /// </summary>
    private static (int Col, int Row)[] Cells(WanderAIAction action) => action.wanderCells.Select(i =>
    {
        action.GetRowCol(i, out var row, out var col);
        return (col, row);
    }).ToArray();

    [Theory]
    [InlineData(0f, 1, 0)]
    [InlineData(45f, 1, 0)]
    [InlineData(89.99f, 1, 0)]
    [InlineData(90f, 0, 1)]
    [InlineData(200f, -1, 0)]
    [InlineData(359f, 0, -1)]
    public void The_first_walk_in_an_open_room_goes_straight_along_the_facing_quadrant(float facing, int dx, int dy)
    {
        Level(12, 12);
        var enemy = SpawnEnemy(5.5f, 5.5f, facing: facing);
        // A turn chance of 1 would bend the walk early, so a straight result shows that goStraight
        // overrules it. The facing counts in quarters from +x: 89.99 is still +x, 90 is +y, 200 is
        // -x and 359 is -y.
        var action = Wander(enemy, 3, 3, turnChance: 1f);

        action.SelectWanderCells(goStraight: true);

        Assert.Equal(new[] { (5 + dx, 5 + dy), (5 + 2 * dx, 5 + 2 * dy), (5 + 3 * dx, 5 + 3 * dy) }, Cells(action));
    }

    [Fact]
    public void A_blocked_cell_ahead_turns_aside_and_a_closed_pocket_plans_nothing()
    {
        Level(12, 12);
        game.collisionGrid[5 * 12 + 6] = true; // the cell ahead of (5, 5) facing +x
        var enemy = SpawnEnemy(5.5f, 5.5f, facing: 0f);
        var action = Wander(enemy, 1, 1);

        action.SelectWanderCells(goStraight: true);
        // Either side is a valid choice when the cell ahead is blocked, so both are accepted.
        Assert.Contains(Assert.Single(Cells(action)), new[] { (5, 6), (5, 4) });

        // Row 6, column 5: one side is now closed, which leaves (5, 4) as the sole way aside.
        game.collisionGrid[6 * 12 + 5] = true;
        action.SelectWanderCells(goStraight: true);
        Assert.Equal(new[] { (5, 4) }, Cells(action));

        game.collisionGrid[4 * 12 + 5] = true;
        action.SelectWanderCells(goStraight: true);
        Assert.Equal(new[] { (4, 5) }, Cells(action)); // back the way it came

        // Closes the last of the four neighbours. The plan must become empty, not keep the cells
        // of the call before.
        game.collisionGrid[5 * 12 + 4] = true;
        action.SelectWanderCells(goStraight: true);
        Assert.Empty(action.wanderCells);
    }

    [Fact]
    public void The_grid_edge_counts_as_blocked()
    {
        Level(4, 4);
        var enemy = SpawnEnemy(3.5f, 0.5f, facing: 0f);
        var action = Wander(enemy, 1, 1);

        // HasCell takes the row first: column 4 is just past a grid 4 wide, and row -1 lies below
        // it.
        Assert.True(action.HasCell(0, 4));
        Assert.True(action.HasCell(-1, 3));
        action.SelectWanderCells(goStraight: true);
        // From the corner cell (3, 0), these are the two neighbours that lie inside the grid.
        Assert.Contains(Assert.Single(Cells(action)), new[] { (3, 1), (2, 0) });
    }

    [Fact]
    public void A_wanderer_with_no_pause_plans_the_next_walk_the_frame_after_one_ends()
    {
        Level(12, 12);
        Describe("walker", 1f, (AIBehaviour.ActionType.NORMAL, "wander", [("wander_min", "2"), ("wander_max", "2")]));
        var enemy = SpawnEnemy(5.5f, 5.5f, facing: 90f, behaviour: "walker");
        var wander = (WanderAIAction)enemy.aiBehaviour!.curAction!;

        Frames(1);
        Assert.False(wander.isStopping);
        Assert.True(enemy.HasTarget());

        var frames = 0;
        while (enemy.HasTarget() && frames++ < 600)
            Frames(1);
        // Facing 90 is +y, and two cells from 5.5 end at 7.5.
        Assert.True(MathUtils.IsSamePoint(new Vec2(5.5f, 7.5f), enemy.GetPosition()), "the first walk goes two cells ahead");
        // With no pause described, the first frame after the walk enters the stop and the next one
        // leaves it with a new target.
        Frames(1);
        Assert.True(wander.isStopping);
        Frames(1);
        Assert.False(wander.isStopping);
        Assert.True(enemy.HasTarget());
    }
}
