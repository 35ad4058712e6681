namespace Sightline.Engine.Input;

/// <summary>Pressed and released over this same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
