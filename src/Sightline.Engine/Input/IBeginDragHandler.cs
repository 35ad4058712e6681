namespace Sightline.Engine.Input;

/// <summary>The pointer moved past the drag threshold after pressing this object.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
