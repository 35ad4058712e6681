using Sightline.Engine.Input;

namespace Sightline.Engine.UI;

/// <summary>A button: a click (press and release over it) runs <see cref="OnClick"/> when the button can be used.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private UIEvent _onClick = new();

    /// <summary>Runs on a click; a template names its handlers as "onClick": {"calls": [{"method": "ResetLevel"}]}.</summary>
    public UIEvent OnClick
    {
        get => _onClick;
        set => _onClick = value ?? new UIEvent();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        OnClick.Invoke(this);
    }
}
