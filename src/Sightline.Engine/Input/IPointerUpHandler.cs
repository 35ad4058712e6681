namespace Sightline.Engine.Input;

/// <summary>The press this object took has ended (wherever the pointer is now).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
