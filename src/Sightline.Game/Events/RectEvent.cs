using Sightline.Engine.UI;

namespace Sightline.Game.Events;

/// <summary>A channel that carries a rectangle.</summary>
public sealed class RectEvent : GameEvent<Rect>
{
}
