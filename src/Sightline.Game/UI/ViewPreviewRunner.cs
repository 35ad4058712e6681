using System.Collections;
using Sightline.Engine;

namespace Sightline.Game.UI;

/// <summary>Waits for the start-up to hand over to the level (or sees that none runs), then opens the preview screen and ends.</summary>
public sealed class ViewPreviewRunner : Behaviour
{
    // A start-up that has not handed over by then is stuck; show the screen anyway.
    private const float MAX_BOOT_WAIT = 30f;
    // Without a start-up the world is built in the first frames.
    private const float NO_BOOT_WAIT = 0.25f;

    private string _name = "";
    private Action<UIView>? _onShown;

    public void Begin(string name, Action<UIView>? onShown)
    {
        _name = name;
        _onShown = onShown;
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        var start = Time.RealtimeSinceStartup;
        while (true)
        {
            var waited = Time.RealtimeSinceStartup - start;
            var booting = SceneManager.GetSceneByName(BuildList.StartSceneName) is { IsLoaded: true } || Sightline.Game.Game.Instance != null;
            if (booting ? IsGameRunning() || waited >= MAX_BOOT_WAIT : waited >= NO_BOOT_WAIT)
                break;
            yield return null;
        }
        ViewPreview.Open(_name, _onShown);
        Destroy(GameObject);
    }

    // The level's own screens come first (its start screen or its tutorial, once the elevator ride is over): a
    // tutorial's hand and hint opened after the screen under review would be drawn over it, which no player sees.
    private static bool IsGameRunning() =>
        Sightline.Game.Game.Instance is { } game && SceneManager.GetSceneByName(BuildList.StartSceneName) is not { IsLoaded: true } &&
        UIManager.HasInstance && UIManager.Instance.IsReady() && UIManager.Instance.IsLayerEmpty(UILayer.OVERLAY) &&
        game.state is not (Sightline.Game.Game.State.IDLE or Sightline.Game.Game.State.LOADING or Sightline.Game.Game.State.INTRO
            or Sightline.Game.Game.State.INTRO_WAIT) &&
        (game.tutorial == null || UIManager.Instance.GetActiveView<Screens.TutorialView>(UILayer.FOREGROUND) != null);
}
