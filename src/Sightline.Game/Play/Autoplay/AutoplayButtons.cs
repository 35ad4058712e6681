using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Play.Autoplay;

/// <summary>Where on the screen a view's button sits, found by the handler the button runs (as a person finds it by its label).</summary>
public static class AutoplayButtons
{
    // PERF: one list reused for every search; the bot looks for buttons every few frames.
    private static readonly List<Button> Found = new();

    /// <summary>The centre of the first usable button under <paramref name="root"/> whose click runs <paramref name="method"/>.</summary>
    public static bool TryFind(GameObject root, string method, out Vector2 screenPosition)
    {
        screenPosition = default;
        Found.Clear();
        Collect(root.Transform, Found);
        try
        {
            foreach (var button in Found)
            {
                if (!button.IsInteractable() || !Runs(button, method))
                    continue;
                var rect = button.GetComponent<RectTransform>();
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

    private static bool Runs(Button button, string method)
    {
        foreach (var call in button.OnClick.Calls)
        {
            if (call.Method == method)
                return true;
        }
        return false;
    }

    private static void Collect(Transform t, List<Button> into)
    {
        if (!t.GameObject.ActiveInHierarchy)
            return;
        var button = t.GameObject.GetComponent<Button>();
        if (button != null)
            into.Add(button);
        for (var i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i), into);
    }
}
