namespace Sightline.Game.Events;

/// <summary>Follows a BasicEvent while enabled.</summary>
public sealed class BasicEventListener : EventListener<NoPayload, BasicEvent, BasicResponse>
{
}
