using Sightline.Engine;
using Sightline.Game.Play;

namespace Sightline.Game;

/// <summary>The screens and the tutorial around a level.</summary>
public partial class Game
{
    /// <summary>Starts a tutorial script by name (the tutorial system sets this); none when unset.</summary>
    public static Func<Game, string, ITutorial?>? TutorialLoader { get; set; }

    [NotSerialized] public ITutorial? tutorial;

    public void ShowHUD() => GameHooks.Push("UI/Views/HUD", view =>
    {
        if (view is not IGameHud loaded)
            return;
        hud = loaded;
        InitHud();
        SetupHealthBars();
    });

    /// <summary>The level's tutorial when it has one, else the start screen.</summary>
    public void ShowStartLevel()
    {
        PauseGame();
        var name = curLevel?.tutorialName;
        if (!string.IsNullOrEmpty(name))
            LoadTutorial(name);
        else
            GameHooks.Push("UI/Views/StartLevel");
        ResumeGame();
    }

    public void ShowEndGame() => GameHooks.Push("UI/Views/EndGame");

    public void LoadTutorial(string name)
    {
        UnloadTutorial();
        tutorial = TutorialLoader?.Invoke(this, name);
    }

    private void UnloadTutorial()
    {
        tutorial?.Unload();
        tutorial = null;
    }

    private void UpdateTutorial()
    {
        if (tutorial == null)
            return;
        // One press is one touch for the script (held, it does not go on to complete the steps after it).
        if ((isDragging || tapPending) && needCheckTouch)
        {
            tutorial.Touch(touchPosition);
            needCheckTouch = tapPending = false;
        }
        tutorial?.Update(Engine.Time.UnscaledDeltaTime);
    }
}
