using System.Collections;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Play;

namespace Sightline.Game;

/// <summary>
/// Finished levels played again from the level select (the end screen offers it): the level loads as any other,
/// its win counts its coins and keeps its best time, and then the level select comes back.
/// </summary>
public partial class Game
{
    public const string LEVEL_SELECT_VIEW = "UI/Views/LevelSelect";

    /// <summary>Seconds of play in the level so far (the running state only: rides, pauses and screens don't count).</summary>
    [NotSerialized] public float levelTime;

    public static bool IsReplaying => HasApp && GameApplication.Instance.IsReplaying;

    public void ShowLevelSelect() => GameHooks.Push(LEVEL_SELECT_VIEW);

    /// <summary>Starts a finished level of the list again; false (nothing happens) for any other or while a level loads.</summary>
    public bool ReplayLevel(string name)
    {
        if (state == State.LOADING || _loading || !HasApp || !GameApplication.Instance.BeginReplay(name))
            return false;
        attemptCount = 0;
        StartCoroutine(LoadReplay(name));
        return true;
    }

    private IEnumerator LoadReplay(string name)
    {
        yield return LoadLevel(name, showStartLevel: true, skipBroken: false);
        if (curLevel == null || _curLevelName != name)
        {
            // It did not load: the end screen is up (the load put it there), the list stays where it was.
            GameApplication.Instance.EndReplay();
            yield break;
        }
        // A launch after the last level opened on the end screen with no level behind it, so no HUD yet.
        if (hud == null)
            ShowHUD();
    }

    // Where a replay goes on: once won, the list's end screen with the level select over it (closing the select
    // shows the end screen); from the HUD's skip, the level select over the level, which goes on if it is closed.
    private void LeaveReplay()
    {
        if (state == State.WIN)
        {
            GameApplication.Instance.EndReplay();
            ShowEndGame();
        }
        ShowLevelSelect();
    }
}
