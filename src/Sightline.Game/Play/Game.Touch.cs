using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Input;
using Sightline.Game.Contexts;

namespace Sightline.Game;

/// <summary>Touch control: the pointer state and the snapping of a touch to a spot the player's body fits in.</summary>
public partial class Game
{
    [NotSerialized] public bool attackMove;
    [NotSerialized] public bool isDragging;
    [NotSerialized] public Vector2 touchPosition;
    [NotSerialized] public Vector3 lastValidTargetPosition;
    [NotSerialized] public bool hasValidTargetPosition;
    [NotSerialized] public bool needCheckTouch;
    [NotSerialized] public bool touchMissShown;
    // A press released before the level's update read it (a touchpad's tap, a slow frame): it is read once, as a
    // one-frame touch, so the walk order stands.
    [NotSerialized] public bool tapPending;

    // Only the first finger and the mouse steer; a second finger's events are ignored.
    // Under a full-screen ad the level takes no touch.
    private bool IsSteeringPointer(PointerEventData e) => e.PointerId <= 0 && !_heldByAd;

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsSteeringPointer(e))
            return;
        touchMissShown = false;
        BeginTouch(e.PressPosition);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsSteeringPointer(e))
            return;
        BeginTouch(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!IsSteeringPointer(e))
            return;
        tapPending = needCheckTouch;
        isDragging = false;
        hasValidTargetPosition = false;
        needCheckTouch = tapPending;
    }

    private void BeginTouch(Vector2 screen)
    {
        isDragging = true;
        tapPending = false;
        ClearLockEnemy();
        needCheckTouch = true;
        touchPosition = screen;
    }

    /// <summary>Where the camera ray through a screen point meets the ground (y = 0).</summary>
    public Vector3 ScreenToGroundPoint(Vector2 screen)
    {
        if (gameCamera == null)
            return Vector3.Zero;
        var ray = gameCamera.ScreenPointToRay(screen);
        var o = ray.Origin;
        var d = ray.Direction;
        // A ray along the ground never meets it; answer the ray's start rather than a point at infinity.
        if (MathF.Abs(d.Y) < 1e-6f)
            return new Vector3(o.X, 0f, o.Z);
        return o + d * (-o.Y / d.Y);
    }

    public bool CheckTouch(Vector2 screen, out Vector3 targetPosition) => SelectTargetPoint(ScreenToGroundPoint(screen), out targetPosition);

    /// <summary>
    /// Snaps a ground point into its cell so that the player's body (a square of half-size playerRadius) stays
    /// clear of every blocked neighbour; false when the cell itself is blocked or outside the grid.
    /// </summary>
    public bool SelectTargetPoint(Vector3 pos, out Vector3 targetPosition)
    {
        targetPosition = Vector3.Zero;
        var r = playerRadius;
        var row = (int)MathF.Floor(pos.Z);
        var col = (int)MathF.Floor(pos.X);
        if (float.IsNaN(pos.X) || float.IsNaN(pos.Z) || IsBlocked(col, row))
            return false;
        var x = Math.Clamp(pos.X, r, width - r);
        var z = Math.Clamp(pos.Z, r, height - r);
        for (var j = -1; j <= 1; j++)
        {
            for (var i = -1; i <= 1; i++)
            {
                if ((i == 0 && j == 0) || !IsBlocked(col + i, row + j))
                    continue;
                if (j == 1)
                    z = MathF.Min(z, row + 1 - r);
                else if (j == -1)
                    z = MathF.Max(z, row + r);
                if (i == 1)
                    x = MathF.Min(x, col + 1 - r);
                else if (i == -1)
                    x = MathF.Max(x, col + r);
            }
        }
        targetPosition = new Vector3(x, pos.Y, z);
        return true;
    }

    /// <summary>The attack-move switch: the next walk stops to shoot. Mirrored at "control.attack_move".</summary>
    public void SetAttackMove(bool value)
    {
        if (value == attackMove)
            return;
        attackMove = value;
        Context.Root.SetData("control.attack_move", value ? 1 : 0);
    }

    public void EnableControl(bool value) => controlEnabled = value;
}
