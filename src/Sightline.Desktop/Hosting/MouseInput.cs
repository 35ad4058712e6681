/*
 * Poll turns the left button's state into at most one pointer event per call, tried in the order
 * press, cancel, release, move. Only a press sets _down, so the other three need an open press.
 */
using System.Numerics;
using Raylib_cs;
using Sightline.Engine.Input;

namespace Sightline.Desktop.Hosting;

/// <summary>The left mouse button as pointer −1: press, moves while held, release; window y flipped to y up.</summary>
public sealed class MouseInput
{
    private bool _down;
    private Vector2 _last;

    public void Poll(int screenHeight)
    {
        var raw = Raylib.GetMousePosition();
        var position = new Vector2(raw.X, screenHeight - raw.Y);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _down = true;
            _last = position;
            PointerInput.Press(PointerInput.MouseId, position);
        }
        else if (_down && !Raylib.IsWindowFocused())
        {
            // Clearing _down here means a button let go after focus is lost sends no release
            // following the cancel.
            _down = false;
            PointerInput.Cancel(PointerInput.MouseId);
        }
        else if (_down && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            _down = false;
            PointerInput.Release(PointerInput.MouseId, position);
        }
        else if (_down && position != _last)
        {
            _last = position;
            PointerInput.Move(PointerInput.MouseId, position);
        }
    }
}
