namespace Sightline.Game.Events;

/// <summary>Follows a FloatEvent while enabled.</summary>
public sealed class FloatEventListener : EventListener<float, FloatEvent, FloatResponse>
{
}
