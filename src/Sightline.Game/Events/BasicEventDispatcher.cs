namespace Sightline.Game.Events;

/// <summary>Raises a BasicEvent when triggered.</summary>
public sealed class BasicEventDispatcher : EventDispatcher<NoPayload, BasicEvent>
{
    public void OnTriggerEvent() => OnTriggerEvent(NoPayload.Value);
}
