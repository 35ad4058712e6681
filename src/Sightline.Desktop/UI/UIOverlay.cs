using Sightline.Desktop.Hosting;
using Sightline.Engine.UI;

namespace Sightline.Desktop.UI;

/// <summary>Puts the interface drawing into the window loop; call once before the host runs.</summary>
public static class UIOverlay
{
    private static CanvasDrawer? _drawer;

    /// <summary>The font for characters a text's own font lacks (digits and Latin in the CJK font).</summary>
    public const string FallbackFontPath = "Fonts/DejaVuSans";

    public static CanvasDrawer Install()
    {
        if (_drawer != null)
            return _drawer;
        _drawer = new CanvasDrawer { FallbackFont = UIAssets.LoadFont(FallbackFontPath) };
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
