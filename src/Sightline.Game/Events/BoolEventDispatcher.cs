namespace Sightline.Game.Events;

/// <summary>Raises a BoolEvent when triggered.</summary>
public sealed class BoolEventDispatcher : EventDispatcher<bool, BoolEvent>
{
}
