namespace Sightline.Game.Events;

/// <summary>A channel that carries a bool.</summary>
public sealed class BoolEvent : GameEvent<bool>
{
}
