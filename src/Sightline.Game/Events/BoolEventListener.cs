namespace Sightline.Game.Events;

/// <summary>Follows a BoolEvent while enabled.</summary>
public sealed class BoolEventListener : EventListener<bool, BoolEvent, BoolResponse>
{
}
