namespace Sightline.Game.Events;

/// <summary>A channel that carries a text.</summary>
public sealed class StringEvent : GameEvent<string>
{
}
