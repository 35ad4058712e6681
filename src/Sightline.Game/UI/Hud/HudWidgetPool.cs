using Sightline.Engine;
using Object = Sightline.Engine.Object;

namespace Sightline.Game.UI.Hud;

/// <summary>
/// Clones of one widget template under one panel, kept for reuse: a widget that has played is parked inactive
/// and handed out again instead of being destroyed and cloned anew.
/// </summary>
public sealed class HudWidgetPool<T> where T : Component
{
    // PERF: a level shows hundreds of damage numbers; reusing clones keeps warm frames free of allocation.
    private readonly Stack<T> _free = new();
    private readonly GameObject? _template;
    private readonly Transform? _parent;

    public HudWidgetPool(GameObject? template, Transform? parent)
    {
        _template = template;
        _parent = parent;
    }

    public int FreeCount => _free.Count;

    /// <summary>An active widget at the end of the panel (drawn on top), or none when there is no usable template.</summary>
    public T? Get()
    {
        while (_free.Count > 0)
        {
            var widget = _free.Pop();
            if (!Object.Alive(widget))
                continue;
            widget.Transform.SetAsLastSibling();
            widget.GameObject.SetActive(true);
            return widget;
        }
        return Clone();
    }

    private T? Clone()
    {
        if (_template == null)
            return null;
        var clone = Object.Instantiate(_template, _parent);
        if (!clone.ActiveSelf)
            clone.SetActive(true);
        var found = clone.GetComponent<T>();
        if (found == null)
        {
            Object.Destroy(clone);
            Vantry.Logger.Error("Widget template '" + _template.Name + "' has no " + typeof(T).Name + ".", Vantry.Logger.TAG);
        }
        return found;
    }

    /// <summary>Clones parked widgets until at least <paramref name="count"/> wait for use, so a busy fight takes them
    /// from the pool instead of cloning in play.</summary>
    public void Prewarm(int count)
    {
        while (_free.Count < count)
        {
            var widget = Clone();
            if (widget == null)
                return;
            Release(widget);
        }
    }

    /// <summary>Parks a widget for reuse.</summary>
    public void Release(T widget)
    {
        if (!Object.Alive(widget) || _free.Contains(widget))
            return;
        widget.GameObject.SetActive(false);
        _free.Push(widget);
    }
}
