using Sightline.Engine;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// The pause menu over a running level (Escape or the HUD's pause button): resume, settings, restart. The level
/// holds still while it is up.
/// </summary>
public sealed class PauseView : UIView
{
    public const string PAUSE_VIEW = "UI/Views/Pause";

    [NotSerialized] public bool closing;

    public override void OnLoaded()
    {
        base.OnLoaded();
        closing = false;
        Game.Instance?.PauseGame();
    }

    public override void OnUnloaded()
    {
        base.OnUnloaded();
        Game.Instance?.ResumeGame();
    }

    public void OnResume()
    {
        if (closing)
            return;
        ScreenSounds.Select();
        closing = true;
        base.OnClose();
    }

    public override void OnClose() => OnResume();

    public void OnSettings()
    {
        if (closing)
            return;
        ScreenSounds.Select();
        ScreenViews.Push(ScreenViews.SETTINGS_VIEW);
    }

    public void OnRestart()
    {
        if (closing)
            return;
        ScreenSounds.Select();
        closing = true;
        base.OnClose();
        Game.Instance?.ResetLevel(true);
    }
}
