namespace Sightline.Game.Events;

/// <summary>A channel that carries an array of texts.</summary>
public sealed class StringArrayEvent : GameEvent<string[]>
{
}
