using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Host;
using Sightline.Game.UI;

namespace Sightline.Game.Play.Monkey;

/// <summary>The buttons and switches a player could press right now, found as the autoplay bot finds them: usable widgets on the screens shown.</summary>
public static class MonkeyTargets
{
    // PERF: reused lists; the monkey looks before every gesture and the checks every few frames.
    private static readonly List<Selectable> Found = new();

    /// <summary>Fills <paramref name="into"/> with (centre, name) of every usable button on the ad on screen, else on the views shown.</summary>
    public static void Collect(List<(Vector2 At, string Name)> into)
    {
        into.Clear();
        if (AdNetwork.HasInstance && AdNetwork.Instance.Screen != null)
        {
            var close = AdNetwork.Instance.Overlay?.CloseButton;
            if (close != null && close.GetComponent<RectTransform>() is { } r)
                into.Add((r.ScreenRect.Center, "ad close"));
            return;
        }
        if (!UIManager.HasInstance)
            return;
        foreach (var layer in new[] { UILayer.FOREGROUND, UILayer.OVERLAY })
        {
            foreach (var view in UIManager.Instance.GetViews(layer))
            {
                if (view != null && !view.IsDestroyed && view.GameObject.ActiveInHierarchy)
                    CollectUnder(view, into);
            }
        }
    }

    /// <summary>Whether the top view of the layer has a button that answers (it takes input and one of its widgets is usable).</summary>
    public static bool TopViewAnswers(UILayer layer)
    {
        var views = UIManager.Instance.GetViews(layer);
        if (views.Count == 0)
            return false;
        var top = views[^1];
        if (!top.TakesInput() || !top.GameObject.ActiveInHierarchy)
            return false;
        Found.Clear();
        Walk(top.Transform);
        var any = Found.Exists(s => s.IsInteractable());
        Found.Clear();
        return any;
    }

    private static void CollectUnder(UIView view, List<(Vector2, string)> into)
    {
        Found.Clear();
        Walk(view.Transform);
        foreach (var control in Found)
        {
            if (!control.IsInteractable() || control.GetComponent<RectTransform>() is not { } rect)
                continue;
            var name = control switch
            {
                Button b when b.OnClick.Calls.Count > 0 => b.OnClick.Calls[0].Method,
                Toggle t when t.OnValueChanged.Calls.Count > 0 => t.OnValueChanged.Calls[0].Method,
                _ => control.Name,
            };
            into.Add((rect.ScreenRect.Center, view.Name + "." + name));
        }
        Found.Clear();
    }

    private static void Walk(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy)
            return;
        if (t.GameObject.GetComponent<Selectable>() is { } control)
            Found.Add(control);
        for (var i = 0; i < t.ChildCount; i++)
            Walk(t.GetChild(i));
    }
}
