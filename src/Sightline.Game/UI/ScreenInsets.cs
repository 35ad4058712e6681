namespace Sightline.Game.UI;

/// <summary>
/// Strips of the window that something other than the game's screens covers, in screen pixels: the ad banner
/// at the bottom reports its height here, as a phone's safe area would, and the HUD keeps its buttons above it.
/// </summary>
public static class ScreenInsets
{
    private static Func<float>? _bottom;
    private static Engine.Object? _owner;

    /// <summary>Pixels covered at the bottom of the window (0: none, also once the reporting object is gone).</summary>
    public static float Bottom
    {
        get
        {
            if (_bottom == null || !Engine.Object.Alive(_owner))
                return 0f;
            var value = _bottom();
            return float.IsFinite(value) && value > 0f ? value : 0f;
        }
    }

    /// <summary>Where the bottom strip's height comes from while <paramref name="owner"/> lives.</summary>
    public static void SetBottom(Engine.Object owner, Func<float> source)
    {
        _owner = owner;
        _bottom = source;
    }
}
