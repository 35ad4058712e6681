using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Input;

/// <summary>
/// Routes pointers. A press goes to the topmost widget that is a raycast target under the pointer (later canvas,
/// then later sibling, on top); when there is none, to the world object the <see cref="WorldPicker"/> finds (by
/// default the camera ray through the physics world). The object that took the press keeps the pointer: it gets
/// the release, and a click when the release is over the same object. Each pointer id keeps its own press.
/// </summary>
public static class EventSystem
{
    private static readonly Dictionary<int, PointerEventData> Pointers = new();
    private static readonly Queue<PointerAction> Waiting = new();
    private static readonly InputFrameSystem System = new();
    private static bool _registered;
    private static bool _processing;

    /// <summary>Pixels a pressed pointer must move before it counts as a drag.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>Finds the world object under a point when no widget takes it; null: widgets only.</summary>
    public static IWorldPointerPicker? WorldPicker { get; set; } = new CameraPhysicsPicker();

    /// <summary>The state of a pointer that has been seen, or null.</summary>
    public static PointerEventData? GetPointer(int pointerId) => Pointers.GetValueOrDefault(pointerId);

    /// <summary>True when the pointer's last event was over a widget (so the world should leave it alone).</summary>
    public static bool IsPointerOverUI(int pointerId) =>
        Pointers.TryGetValue(pointerId, out var p) && p.PointerCurrentRaycast.IsValid && p.PointerCurrentRaycast.IsUI;

    /// <summary>What is under a screen point: a widget first, then the world.</summary>
    public static bool Raycast(Vector2 screenPosition, out RaycastResult hit)
    {
        if (UIRaycaster.Raycast(screenPosition, out hit))
            return true;
        if (WorldPicker != null && WorldPicker.Pick(screenPosition, out hit) && hit.IsValid)
            return true;
        hit = default;
        return false;
    }

    /// <summary>Makes sure the frame loop routes input; called by everything that feeds or needs it.</summary>
    public static void EnsureRegistered()
    {
        if (_registered)
            return;
        _registered = true;
        Runtime.RegisterSystem(System);
    }

    internal static void Enqueue(PointerAction action)
    {
        EnsureRegistered();
        Waiting.Enqueue(action);
    }

    internal static void Process()
    {
        // A handler that feeds input while we route gets its events routed in this same pass, in order.
        if (_processing)
            return;
        _processing = true;
        try
        {
            while (Waiting.TryDequeue(out var a))
            {
                switch (a.Kind)
                {
                    case PointerActionKind.Press: HandlePress(a.PointerId, a.Position); break;
                    case PointerActionKind.Move: HandleMove(a.PointerId, a.Position); break;
                    case PointerActionKind.Release: HandleRelease(a.PointerId, a.Position, true); break;
                    case PointerActionKind.Cancel: HandleCancel(a.PointerId); break;
                }
            }
        }
        finally
        {
            _processing = false;
        }
    }

    internal static void Reset()
    {
        Pointers.Clear();
        Waiting.Clear();
        Canvas.ClearRegistry();
        UIAssets.ClearCache();
    }

    private static PointerEventData Get(int id)
    {
        if (!Pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData(id);
            Pointers[id] = p;
        }
        return p;
    }

    private static void HandlePress(int id, Vector2 pos)
    {
        var p = Get(id);
        if (p.IsPressed)
            HandleRelease(id, p.Position, false);
        p.Position = pos;
        p.PressPosition = pos;
        p.Delta = Vector2.Zero;
        p.Used = false;
        Raycast(pos, out var hit);
        p.PointerCurrentRaycast = hit;
        p.PointerPressRaycast = hit;
        UpdateHover(p, hit.GameObject);
        var go = hit.GameObject;
        p.IsPressed = true;
        p.Dragging = false;
        p.EligibleForClick = true;
        p.RawPointerPress = go;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        var pressed = ExecuteEvents.ExecuteHierarchy(go, p, ExecuteEvents.PointerDown);
        p.PointerPress = pressed ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
    }

    private static void HandleMove(int id, Vector2 pos)
    {
        var p = Get(id);
        p.Delta = pos - p.Position;
        p.Position = pos;
        Raycast(pos, out var hit);
        p.PointerCurrentRaycast = hit;
        UpdateHover(p, hit.GameObject);
        if (!p.IsPressed || p.PointerDrag == null)
            return;
        if (!p.Dragging && Vector2.DistanceSquared(pos, p.PressPosition) >= DragThreshold * DragThreshold)
        {
            p.Dragging = true;
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDrag);
            // Dragging something other than what took the press releases that press without a click.
            if (p.PointerPress != null && p.PointerPress != p.PointerDrag)
            {
                ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUp);
                p.PointerPress = null;
                p.EligibleForClick = false;
            }
        }
        if (p.Dragging && p.PointerDrag != null)
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.Drag);
    }

    private static void HandleRelease(int id, Vector2 pos, bool allowClick)
    {
        var p = Get(id);
        if (!p.IsPressed)
        {
            p.Position = pos;
            return;
        }
        if (pos != p.Position)
            HandleMove(id, pos);
        else
        {
            Raycast(pos, out var hit);
            p.PointerCurrentRaycast = hit;
        }
        p.Delta = Vector2.Zero;
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(p.PointerCurrentRaycast.GameObject);
        var press = p.PointerPress;
        if (press != null)
            ExecuteEvents.Execute(press, p, ExecuteEvents.PointerUp);
        if (allowClick && press != null && press == clickHandler && p.EligibleForClick)
            ExecuteEvents.Execute(press, p, ExecuteEvents.PointerClick);
        if (p.Dragging && p.PointerDrag != null)
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDrag);
        p.IsPressed = false;
        p.Dragging = false;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        // A lifted finger is over nothing any more; the mouse still hovers.
        if (id != PointerInput.MouseId)
            UpdateHover(p, null);
    }

    private static void HandleCancel(int id)
    {
        var p = Get(id);
        if (p.IsPressed)
        {
            p.EligibleForClick = false;
            HandleRelease(id, p.Position, false);
        }
        UpdateHover(p, null);
    }

    private static void UpdateHover(PointerEventData p, GameObject? over)
    {
        var target = ExecuteEvents.GetEventHandler<IPointerEnterHandler>(over) ?? over;
        if (target == p.PointerEnter)
            return;
        var old = p.PointerEnter;
        p.PointerEnter = target;
        if (old != null)
            ExecuteEvents.Execute(old, p, ExecuteEvents.PointerExit);
        if (target != null)
            ExecuteEvents.Execute(target, p, ExecuteEvents.PointerEnter);
    }
}
