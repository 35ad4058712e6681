using Sightline.Engine.Input;

namespace Sightline.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; <see cref="Graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    // The template's starting state ("isOn"); setting it from a template or a copy runs no handlers.
    [SerializeField] private bool isOn;
    private UIEvent<bool> _onValueChanged = new();

    /// <summary>Runs with the new state; template handlers taking a bool get it.</summary>
    public UIEvent<bool> OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new UIEvent<bool>();
    }

    /// <summary>Setting a new value runs <see cref="OnValueChanged"/>.</summary>
    [NotSerialized]
    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>Shown while on (enabled), hidden while off.</summary>
    public Graphic? Graphic { get; set; }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        IsOn = !isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
            return;
        isOn = value;
        ShowGraphic();
        if (notify)
            OnValueChanged.Invoke(this, value);
    }

    private void ShowGraphic()
    {
        if (Graphic != null && !Graphic.IsDestroyed)
            Graphic.Enabled = isOn;
    }
}
