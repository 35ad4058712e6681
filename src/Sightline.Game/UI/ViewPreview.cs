using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Characters.Boosters;
using Logger = Vantry.Logger;

namespace Sightline.Game.UI;

/// <summary>
/// Opens one screen by name over whatever runs ("--view Win"), for screenshots and layout review. The game's
/// data and texts are loaded first when nothing has loaded them yet, so the screen shows real texts.
/// </summary>
public static class ViewPreview
{
    /// <summary>Every screen the game has, by template name.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "Splash", "HUD", "StartLevel", "Win", "Lose", "Rate", "Settings", "Tutorial", "WeaponSwitch", "EndGame",
        "BoosterInfo", "PlayerInfo", "Pause", "LevelSelect",
    };

    /// <summary>
    /// Opens the named screen once the game has started (the start-up is over and its splash gone), or at once
    /// when no start-up runs; false for a name that is no screen.
    /// </summary>
    public static bool OpenWhenReady(string name, Action<UIView>? onShown = null)
    {
        if (!IsScreen(name))
            return false;
        var runner = new GameObject("ViewPreview").AddComponent<ViewPreviewRunner>();
        Sightline.Engine.Object.DontDestroyOnLoad(runner.GameObject);
        runner.Begin(name, onShown);
        return true;
    }

    /// <summary>Pushes the named screen now (the splash on the overlay, the rest on the foreground); false for a name that is no screen.</summary>
    public static bool Open(string name, Action<UIView>? onShown = null)
    {
        if (!IsScreen(name))
            return false;
        if (!GameApplication.HasInstance)
        {
            try
            {
                GameApplication.Instance.Init();
            }
            catch (GameDataException e)
            {
                Logger.Error("The game data did not load, texts stay empty: " + e.Message, Logger.TAG);
            }
        }
        var layer = name == "Splash" ? UILayer.OVERLAY : UILayer.FOREGROUND;
        if (name == "WeaponSwitch")
        {
            // The offer a level makes: the carried gun against a found shotgun, its pellets and all.
            var shown = onShown;
            onShown = view =>
            {
                var carried = Sightline.Game.Game.Instance?.player?.GetWeaponType();
                (view as IWeaponSwitchView)?.Init(string.IsNullOrEmpty(carried) ? "pistol" : carried, "shotgun");
                shown?.Invoke(view);
            };
        }
        // A screen under review stays up whatever the game does beneath it.
        UIManager.Instance.PushView(UIManager.VIEWS_PATH + name, layer, onShown, UIManager.EVERY_MOMENT);
        return true;
    }

    // Only known names: the text comes from the command line and becomes a resource path.
    private static bool IsScreen(string name)
    {
        if (Names.Contains(name, StringComparer.Ordinal))
            return true;
        Logger.Error("There is no screen called '" + name + "'; screens: " + string.Join(", ", Names) + ".", Logger.TAG);
        return false;
    }
}
