using System.Numerics;

namespace Sightline.Engine.Input;

/// <summary>
/// One pointer's state as its handlers see it. Id −1 is the mouse, 0..n are touches. Positions are screen pixels,
/// y up from the lower-left corner of the window. The same object is reused for the pointer's whole life.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    public int PointerId { get; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>A release over the pressed object will click it (cleared when a drag goes elsewhere).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The object that took the press (its down or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object first hit by the press, before looking up for a handler.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives the drag events of this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The widget or object the pointer is over now.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>Set by a handler that consumed the event; nothing reads it in the engine.</summary>
    public bool Used { get; set; }

    public override string ToString() => $"pointer {PointerId} at {Position} (pressed at {PressPosition})";
}
