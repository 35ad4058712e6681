using Raylib_cs;

namespace Sightline.Desktop.Hosting;

/// <summary>
/// F11: the window becomes an undecorated window over the whole monitor, and back to its own size and place.
/// Raylib's own full-screen switch keeps the window's size as the video mode, so the game kept drawing at that
/// size in a corner of the screen; a window the monitor's size is measured like any other window.
/// </summary>
public sealed class FullScreenSwitch
{
    private bool _on;
    private int _x, _y, _width, _height;

    public bool IsOn => _on;

    public void Toggle()
    {
        if (!_on)
        {
            var monitor = Raylib.GetCurrentMonitor();
            int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
            if (w <= 0 || h <= 0)
                return;
            var at = Raylib.GetWindowPosition();
            (_x, _y, _width, _height) = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X, (int)origin.Y);
            Raylib.SetWindowSize(w, h);
            _on = true;
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
            Raylib.SetWindowSize(_width, _height);
            Raylib.SetWindowPosition(_x, _y);
            _on = false;
        }
    }
}
