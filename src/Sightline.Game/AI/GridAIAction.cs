using System.Collections;
using Sightline.Game.Characters.Roles;

namespace Sightline.Game.AI;

/// <summary>An action that plans on the level's collision grid (one bit per cell, set = blocked).</summary>
public abstract class GridAIAction : AIAction
{
    public BitArray collisionGrid = new(0);
    public int width;
    public int height;

    public override void Init(Enemy enemy, IReadOnlyDictionary<string, string> parameters)
    {
        base.Init(enemy, parameters);
        var game = enemy.GetGame() ?? Game.Instance;
        if (game != null)
        {
            collisionGrid = game.GetCollisionGrid();
            width = game.GetWidth();
            height = game.GetHeight();
        }
    }

    public int GetCellIndex(int row, int col) => col + row * width;

    public void GetRowCol(int cellIndex, out int row, out int col)
    {
        if (width <= 0)
        {
            row = col = 0;
            return;
        }
        row = cellIndex / width;
        col = cellIndex % width;
    }

    /// <summary>True when the cell is blocked or lies outside the grid.</summary>
    public bool HasCell(int row, int col)
    {
        if (row < 0 || col < 0 || row >= height || col >= width)
            return true;
        var index = GetCellIndex(row, col);
        return index >= collisionGrid.Length || collisionGrid[index];
    }
}
