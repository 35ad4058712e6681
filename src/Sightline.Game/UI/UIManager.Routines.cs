using System.Collections;
using Sightline.Engine;
using Logger = Vantry.Logger;

namespace Sightline.Game.UI;

public sealed partial class UIManager
{
    private IEnumerator PushRoutine(GameObject template, string path, UILayer layer, Action<UIView>? callback, int moment)
    {
        isInTransition = true;
        var stack = Stack(layer);
        var instance = Instantiate(template, layerContainers[(int)layer]);
        var view = instance.GetComponent<UIView>();
        if (view == null)
        {
            Logger.Error("View template '" + path + "' has no view component.", Logger.TAG);
            Destroy(instance);
            isInTransition = false;
            yield break;
        }
        if (view.BelongsToMoment && moment < currentMoment)
        {
            // Asked for by a moment of play that is over (a screen queued behind a level change): not shown.
            Logger.Info("View '" + path + "' was asked for before the game moved on; it is not shown.");
            DestroyImmediate(instance);
            isInTransition = false;
            yield break;
        }
        _pushing = (path, layer);
        view.templatePath = path;
        view.moment = moment;
        view.SetLayer(layer);
        view.RefreshInputShield();
        view.OnLoaded();
        view.PlayShowAnimation();
        while (IsAnimating(view))
            yield return null;
        if (view.BelongsToMoment && view.moment < currentMoment)
        {
            // The game moved on while it was showing: it goes again without joining the stack.
            view.isClosing = true;
            view.PlayHideAnimation();
            while (IsAnimating(view))
                yield return null;
            view.OnUnloaded();
            view.Destroy();
            _pushing = null;
            isInTransition = false;
            yield break;
        }
        view.OnShown();

        var p = stack.Count - 1;
        view.OnActivated();
        if (p >= 0)
            stack[p].OnDeactivated();
        if (view.isFullscreen)
        {
            // The views beneath go only once the new one has finished showing.
            for (var i = p; i >= 0; i--)
            {
                var below = stack[i];
                if (below.showDefault)
                {
                    below.SetActive(false);
                }
                else
                {
                    below.PlayHideAnimation();
                    while (IsAnimating(below))
                        yield return null;
                }
                if (below.isFullscreen)
                    break;
            }
        }
        stack.Add(view);
        Logger.Info("View shown: " + path);
        view.inStack = true;
        view.RefreshInputShield();
        _pushing = null;
        isInTransition = false;
        callback?.Invoke(view);
    }

    // Pops the top of the layer again and again until the target (the top itself for a plain pop) is gone.
    private IEnumerator PopRoutine(UILayer layer, UIView target, Action? callback)
    {
        isInTransition = true;
        var stack = Stack(layer);
        while (stack.Contains(target))
        {
            var p = stack.Count - 1;
            var view = stack[p];
            stack.RemoveAt(p);
            view.inStack = false;
            MarkClosing(view);
            var hiding = HideAndUnload(stack, p, view);
            while (hiding.MoveNext())
                yield return hiding.Current;
        }
        isInTransition = false;
        callback?.Invoke();
    }

    private IEnumerator HideAndUnload(List<UIView> stack, int p, UIView view)
    {
        if (p > 0)
            stack[p - 1].OnActivated();
        view.OnDeactivated();
        if (view.isFullscreen)
        {
            // Restore what the popped view covered before it starts to hide.
            for (var i = p - 1; i >= 0; i--)
            {
                var below = stack[i];
                if (below.showDefault)
                {
                    below.SetActive(true);
                }
                else
                {
                    below.PlayShowAnimation();
                    while (IsAnimating(below))
                        yield return null;
                }
                if (below.isFullscreen)
                    break;
            }
        }
        view.PlayHideAnimation();
        while (IsAnimating(view))
            yield return null;
        view.OnUnloaded();
        Logger.Info("View closed: " + view.templatePath);
        view.Destroy();
    }

    // A view destroyed from outside can never report its animation's end; stop waiting for it.
    private static bool IsAnimating(UIView view) => Alive(view) && view.IsInAnimation();
}
