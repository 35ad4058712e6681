namespace Sightline.Game.Events;

/// <summary>A channel that carries an int.</summary>
public sealed class IntEvent : GameEvent<int>
{
}
