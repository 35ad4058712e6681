namespace Sightline.Game.Events;

/// <summary>Raises a FloatEvent when triggered.</summary>
public sealed class FloatEventDispatcher : EventDispatcher<float, FloatEvent>
{
}
