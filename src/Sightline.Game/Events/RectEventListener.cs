using Sightline.Engine.UI;

namespace Sightline.Game.Events;

/// <summary>Follows a RectEvent while enabled.</summary>
public sealed class RectEventListener : EventListener<Rect, RectEvent, RectResponse>
{
}
