using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Play.Autoplay;

/// <summary>Where on the screen a view's button or switch sits, found by the handler it runs (as a person finds it by its label).</summary>
public static class AutoplayButtons
{
    // PERF: one list reused for every search; the bot looks for buttons every few frames.
    private static readonly List<Selectable> Found = new();

    /// <summary>The centre of the first usable button or toggle under <paramref name="root"/> whose click runs <paramref name="method"/>.</summary>
    public static bool TryFind(GameObject root, string method, out Vector2 screenPosition)
    {
        screenPosition = default;
        Found.Clear();
        Collect(root.Transform, Found);
        try
        {
            foreach (var control in Found)
            {
                if (!control.IsInteractable() || !Runs(control, method))
                    continue;
                var rect = control.GetComponent<RectTransform>();
                if (rect == null)
                    continue;
                screenPosition = rect.ScreenRect.Center;
                return true;
            }
            return false;
        }
        finally
        {
            Found.Clear();
        }
    }

    private static bool Runs(Selectable control, string method)
    {
        var calls = control switch
        {
            Button b => b.OnClick.Calls,
            Toggle t => t.OnValueChanged.Calls,
            _ => null,
        };
        if (calls == null)
            return false;
        foreach (var call in calls)
        {
            if (call.Method == method)
                return true;
        }
        return false;
    }

    private static void Collect(Transform t, List<Selectable> into)
    {
        if (!t.GameObject.ActiveInHierarchy)
            return;
        var control = t.GameObject.GetComponent<Selectable>();
        if (control != null)
            into.Add(control);
        for (var i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i), into);
    }
}
