namespace Sightline.Engine.Input;

/// <summary>Delivers pointer events to the handler components of an object.</summary>
public static class ExecuteEvents
{
    // PERF: one scratch list for all deliveries; handlers that deliver events themselves get their own.
    [ThreadStatic] private static List<IEventSystemHandler>? _scratch;
    [ThreadStatic] private static int _depth;

    /// <summary>Calls <paramref name="call"/> on every enabled T of <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed)
            return false;
        var list = _depth == 0 ? (_scratch ??= new List<IEventSystemHandler>(4)) : new List<IEventSystemHandler>(4);
        _depth++;
        try
        {
            target.GetComponents(list);
            var any = false;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not T handler || !IsLive(list[i]))
                    continue;
                any = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception e) when (e is not GameCodeException)
                {
                    Runtime.ReportException(e, list[i] as Object);
                }
            }
            list.Clear();
            return any;
        }
        finally
        {
            _depth--;
        }
    }

    /// <summary>The nearest object from <paramref name="start"/> up its parents that has an enabled T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject))
                return t.GameObject;
        }
        return null;
    }

    /// <summary>Sends to the nearest handler up the chain; returns the object that took it, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        return target != null && Execute(target, data, call) ? target : null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (go.IsDestroyed)
            return false;
        // PERF: straight over the component list, no copies: this runs up the parent chain on every event.
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T h && !list[i].IsDestroyed && IsLive(h))
                return true;
        }
        return false;
    }

    private static bool IsLive(IEventSystemHandler handler) => handler switch
    {
        Behaviour b => b.IsActiveAndEnabled,
        Component c => !c.IsDestroyed && c.GameObject.ActiveInHierarchy,
        _ => true,
    };

    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, d) => h.OnPointerExit(d);
}
