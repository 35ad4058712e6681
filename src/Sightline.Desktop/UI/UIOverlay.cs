using Sightline.Desktop.Hosting;

namespace Sightline.Desktop.UI;

/// <summary>Puts the interface drawing into the window loop; call once before the host runs.</summary>
public static class UIOverlay
{
    private static CanvasDrawer? _drawer;

    public static CanvasDrawer Install()
    {
        if (_drawer != null)
            return _drawer;
        _drawer = new CanvasDrawer();
        DesktopHooks.AddOverlay(_drawer);
        return _drawer;
    }

    /// <summary>Takes the interface out of the loop and frees its textures and fonts (needs the window still open).</summary>
    public static void Uninstall()
    {
        if (_drawer == null)
            return;
        DesktopHooks.RemoveOverlay(_drawer);
        _drawer.Dispose();
        _drawer = null;
    }
}
