namespace Sightline.Game.Events;

/// <summary>Follows a IntEvent while enabled.</summary>
public sealed class IntEventListener : EventListener<int, IntEvent, IntResponse>
{
}
