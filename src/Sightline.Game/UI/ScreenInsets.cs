namespace Sightline.Game.UI;

/// <summary>
/// Strips of the window that something other than the game's screens covers, in screen pixels: the ad banner
/// at the bottom sets its height here, as a phone's safe area would, and the HUD keeps its buttons above it.
/// </summary>
public static class ScreenInsets
{
    private static float _bottom;

    /// <summary>Pixels covered at the bottom of the window (0: none).</summary>
    public static float Bottom
    {
        get => _bottom;
        set => _bottom = float.IsFinite(value) && value > 0f ? value : 0f;
    }
}
