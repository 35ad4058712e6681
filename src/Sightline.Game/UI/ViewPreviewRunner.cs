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

    private static bool IsGameRunning() =>
        Sightline.Game.Game.Instance != null && SceneManager.GetSceneByName(BuildList.StartSceneName) is not { IsLoaded: true } &&
        UIManager.HasInstance && UIManager.Instance.IsReady() && UIManager.Instance.IsLayerEmpty(UILayer.OVERLAY);
}
