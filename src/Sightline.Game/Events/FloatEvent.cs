namespace Sightline.Game.Events;

/// <summary>A channel that carries a float.</summary>
public sealed class FloatEvent : GameEvent<float>
{
}
