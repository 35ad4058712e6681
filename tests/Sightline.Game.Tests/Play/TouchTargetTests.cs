/*
 * Checks the grid rules behind touch steering on a bare game, with no level loaded. Each touch
 * case passes blocked cells and a floor point to SelectTargetPoint and compares the outcome with
 * the place where a body of radius R fits. The other tests cover cell lookup and the copy of the
 * attack-move flag kept in the data tree.
 */
using System.Numerics;

namespace Sightline.Game.Tests.Play;

public sealed class TouchTargetTests : PlayTestBase
{
    private const float R = 0.4f;

    /// <summary>
    /// Each row holds a label, the blocked cells as (column, row), the touched x and z, whether a
    /// target is found, and its x and z. For a blocked right-hand neighbour, 2.9 + 0.4 reaches into
    /// column 3, so x is pulled back to 2.6. The grid's edge pushes the same way: 0.1 becomes 0.4.
    /// </summary>
    public static TheoryData<string, (int, int)[], float, float, bool, float, float> Touches => new()
    {
        { "open floor keeps the point", new[] { (0, 0) }, 2.5f, 2.3f, true, 2.5f, 2.3f },
        { "left of the grid", new (int, int)[0], -0.1f, 2.5f, false, 0f, 0f },
        { "right of the grid", new (int, int)[0], 5.0f, 2.5f, false, 0f, 0f },
        { "above the grid", new (int, int)[0], 2.5f, 5.2f, false, 0f, 0f },
        { "on a blocked cell", new[] { (2, 2) }, 2.5f, 2.5f, false, 0f, 0f },
        { "blocked right-hand neighbour", new[] { (3, 2) }, 2.9f, 2.5f, true, 3f - R, 2.5f },
        { "blocked neighbour below", new[] { (2, 1) }, 2.5f, 2.1f, true, 2.5f, 2f + R },
        { "blocked only at a corner", new[] { (3, 3) }, 2.9f, 2.9f, true, 3f - R, 3f - R },
        { "corner of the grid", new (int, int)[0], 0.1f, 4.95f, true, R, 5f - R },
        { "a corridor one cell wide", new[] { (1, 2), (3, 2) }, 2.1f, 2.5f, true, 2f + R, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_touch_snaps_to_where_the_body_fits(string what, (int, int)[] blocked, float x, float z, bool ok, float tx, float tz)
    {
        Assert.NotNull(what);
        var game = BareGame(5, 5, R, blocked);

        var found = game.SelectTargetPoint(new Vector3(x, 0.25f, z), out var t);

        Assert.Equal(ok, found);
        Assert.Equal(tx, t.X, 5);
        Assert.Equal(tz, t.Z, 5);
        // Height passes through unchanged on success; a refused touch yields the zero vector.
        Assert.Equal(ok ? 0.25f : 0f, t.Y);
    }

    [Fact]
    public void Cells_read_blocked_inside_and_free_outside_the_grid()
    {
        var game = BareGame(4, 3, R, (3, 2));

        Assert.True(game.HasCell(3, 2));
        Assert.False(game.HasCell(2, 2));
        Assert.False(game.HasCell(4, 2));
        // The index takes the row first, unlike HasCell and IsBlocked, which take the column
        // first.
        Assert.Equal(2 * 4 + 3, game.GetCellIndex(2, 3));
        Assert.True(game.IsBlocked(4, 2));
        Assert.True(game.IsBlocked(-1, 0));
    }

    [Fact]
    public void Attack_move_is_mirrored_in_the_data_tree()
    {
        var game = BareGame(3, 3, R);

        game.SetAttackMove(true);
        Assert.Equal(1, Sightline.Game.Contexts.Context.Root.GetValueOrElse("control.attack_move", -1));
        game.SetAttackMove(false);
        Assert.Equal(0, Sightline.Game.Contexts.Context.Root.GetValueOrElse("control.attack_move", -1));
    }
}
