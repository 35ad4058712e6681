namespace Sightline.Game.Events;

/// <summary>The response list of a BasicEventListener.</summary>
public sealed class BasicResponse : EventResponse<NoPayload>
{
}
