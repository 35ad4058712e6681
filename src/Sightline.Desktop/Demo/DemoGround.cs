using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Input;

namespace Sightline.Desktop.Demo;

/// <summary>The floor: a press or a drag on it sends the hero there.</summary>
public sealed class DemoGround : Behaviour, IPointerDownHandler, IDragHandler
{
    public DemoWalker? hero;

    public void OnPointerDown(PointerEventData eventData) => Send(eventData);

    public void OnDrag(PointerEventData eventData) => Send(eventData);

    private void Send(PointerEventData eventData)
    {
        var hit = eventData.PointerCurrentRaycast;
        if (hero != null && hit.GameObject == GameObject)
            hero.WalkTo(new Vector2(hit.WorldPosition.X, hit.WorldPosition.Z));
    }
}
