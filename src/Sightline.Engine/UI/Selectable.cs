using Sightline.Engine.Input;

namespace Sightline.Engine.UI;

/// <summary>
/// Base of the widgets a pointer uses (buttons, toggles): whether it can be used now, its state (normal, hovered,
/// pressed, disabled) and the tint that state gives its target graphic. A widget that can't be used still blocks
/// pointers from what lies below it; it just does nothing.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;
    private int _pressCount;
    private int _hoverCount;

    public bool Interactable { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted for the state; by default the first graphic on the widget's own object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic != null && !_targetGraphic.IsDestroyed ? _targetGraphic : _targetGraphic = GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    /// <summary>Interactable itself, enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pressCount > 0 ? SelectionState.Pressed
        : _hoverCount > 0 ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual void OnPointerDown(PointerEventData eventData) => _pressCount++;

    public virtual void OnPointerUp(PointerEventData eventData) => _pressCount = Math.Max(0, _pressCount - 1);

    public virtual void OnPointerEnter(PointerEventData eventData) => _hoverCount++;

    public virtual void OnPointerExit(PointerEventData eventData) => _hoverCount = Math.Max(0, _hoverCount - 1);

    protected override void OnDisable()
    {
        base.OnDisable();
        _pressCount = 0;
        _hoverCount = 0;
        ApplyTint();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        ApplyTint();
    }

    /// <summary>Sets the target graphic's tint for the current state (done every frame after the updates).</summary>
    public void ApplyTint()
    {
        var g = TargetGraphic;
        if (g != null)
            g.TintColor = Colors.For(CurrentState);
    }
}
