/*
 * Alternates an enemy between pausing and walking over free grid cells. Begin enters the pause
 * with no time left, so the next Update plans a walk at once. SelectWanderCells fills wanderCells
 * with a chain of neighbouring cells starting beside the enemy, and Update queues their centres as
 * moves. While walking, Update only waits for the enemy to have no target, then starts a random
 * pause. Init has to come first, as it supplies the grid and the ranges.
 */
using Sightline.Game.Characters.Roles;
using Sightline.Geometry;
using Random = Sightline.Engine.Random;

namespace Sightline.Game.AI;

/// <summary>
/// Patrols the free cells: walks a few cells, mostly straight and sometimes turning aside, pauses, and plans the
/// next walk. The first walk after the action begins goes straight along the enemy's facing.
/// </summary>
public sealed class WanderAIAction : GridAIAction
{
    // Direction codes 0..3 face 0, 90, 180 and 270 degrees.
    private static readonly int[] StepX = [1, 0, -1, 0];
    /// <summary>
    /// Read with StepX under the same heading: 1 adds a row, 3 takes one away, and (h + 2) % 4 is
    /// the opposite of h.
    /// </summary>
    private static readonly int[] StepY = [0, 1, 0, -1];

    public float stopMinTime;
    public float stopMaxTime;
    public float turningChance;
    public int wanderMinRange;
    public int wanderMaxRange;
    public bool isStopping;
    public float stopTimer;
    public List<int> wanderCells = new();
    public bool firstTime;

    public override void Init(Enemy enemy, IReadOnlyDictionary<string, string> parameters)
    {
        base.Init(enemy, parameters);
        stopMinTime = GetFloatParameter(parameters, "stop_min", 0f);
        stopMaxTime = GetFloatParameter(parameters, "stop_max", 0f);
        turningChance = GetFloatParameter(parameters, "turn_chance", 0f);
        wanderMinRange = GetIntParameter(parameters, "wander_min", 1);
        wanderMaxRange = GetIntParameter(parameters, "wander_max", 1);
        // PERF: room for the longest walk, so planning one in play never grows the list.
        wanderCells = new List<int>(Math.Clamp(wanderMaxRange, 1, 256));
    }

    public override void Begin()
    {
        base.Begin();
        stopTimer = 0f;
        isStopping = true;
        firstTime = true;
        wanderCells.Clear();
    }

    public override void Update(float dt)
    {
        base.Update(dt);
        var e = enemy;
        if (e == null)
            return;
        if (isStopping)
        {
            stopTimer -= dt;
            if (stopTimer > 0f)
                return;
            SelectWanderCells(firstTime);
            firstTime = false;
            if (wanderCells.Count > 0)
            {
                isStopping = false;
                foreach (var cell in wanderCells)
                {
                    // Adding 0.5 aims at the cell's centre: with a width of 10, cell 23 is row 2,
                    // column 3, so the point is (3.5, 2.5).
                    GetRowCol(cell, out var row, out var col);
                    e.QueueMove(new Vec2(col + 0.5f, row + 0.5f));
                }
            }
            else
            {
                // With no cell planned the action stays in its pause and tries again later, now
                // from a random heading because firstTime is already false.
                stopTimer = RandomStopTime();
            }
        }
        else if (!e.HasTarget())
        {
            isStopping = true;
            stopTimer = RandomStopTime();
        }
    }

    /// <summary>Plans the cells of one walk into <see cref="wanderCells"/>.</summary>
    public void SelectWanderCells(bool goStraight)
    {
        var e = enemy;
        wanderCells.Clear();
        if (e == null)
            return;
        var count = RandomRange(wanderMinRange, wanderMaxRange);
        // The remainder keeps the sign in C#, hence the + 4: a direction of -90 gives -1, then 3,
        // the code for 270 degrees. Angles in between round down, so 135 gives 1.
        var heading = goStraight ? ((int)MathF.Floor(e.GetDirection() / 90f) % 4 + 4) % 4 : Random.Range(0, 4);
        var position = e.GetPosition();
        var row = (int)MathF.Floor(position.y);
        var col = (int)MathF.Floor(position.x);
        for (var i = 0; i < count; i++)
        {
            var turn = !goStraight && Random.Value < turningChance;
            if (!turn)
            {
                if (!HasCell(row + StepY[heading], col + StepX[heading]))
                {
                    row += StepY[heading];
                    col += StepX[heading];
                    wanderCells.Add(GetCellIndex(row, col));
                    continue;
                }
                turn = true;
            }
            // Reached by a chosen turn or a blocked way ahead, even on a straight walk. A dead end
            // keeps the cells planned so far.
            if (!TryTurn(ref heading, row, col))
                return;
            row += StepY[heading];
            col += StepX[heading];
            wanderCells.Add(GetCellIndex(row, col));
        }
    }

    // Turns to one side at random, else the other, else back; false when all three are blocked.
    private bool TryTurn(ref int heading, int row, int col)
    {
        var side = Random.Range(0, 2);
        var h = (heading + (side == 0 ? 1 : 3)) % 4;
        if (HasCell(row + StepY[h], col + StepX[h]))
        {
            // From heading 0 with side 0 the tries are 1, 3, then (3 + 3) % 4 = 2, straight back;
            // side 1 tries 3, 1, 2.
            h = (h + 2) % 4;
            if (HasCell(row + StepY[h], col + StepX[h]))
            {
                h = (h + (side == 0 ? 3 : 1)) % 4;
                if (HasCell(row + StepY[h], col + StepX[h]))
                    return false;
            }
        }
        heading = h;
        return true;
    }

    private float RandomStopTime() => Random.Range(stopMinTime, stopMaxTime);

    // Both ends included.
    private static int RandomRange(int min, int max) => max <= min ? min : Random.Range(min, max + 1);
}
