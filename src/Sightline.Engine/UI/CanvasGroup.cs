namespace Sightline.Engine.UI;

/// <summary>
/// Fades, locks or lets through the whole subtree under it: alpha multiplies the colour of everything below,
/// interactable off makes buttons and toggles below inert, blocks-raycasts off lets pointers fall through.
/// Groups multiply down the chain unless one ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>True when every group from <paramref name="transform"/> up lets its widgets be used.</summary>
    public static bool AllowsInteraction(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled)
                continue;
            if (!g.Interactable)
                return false;
            if (g.IgnoreParentGroups)
                return true;
        }
        return true;
    }

    /// <summary>The product of the group alphas from <paramref name="transform"/> up.</summary>
    public static float EffectiveAlpha(Transform transform)
    {
        var a = 1f;
        for (var t = transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled)
                continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups)
                break;
        }
        return a;
    }
}
