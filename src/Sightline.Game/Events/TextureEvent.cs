using Sightline.Engine.UI;

namespace Sightline.Game.Events;

/// <summary>A channel that carries an image.</summary>
public sealed class TextureEvent : GameEvent<Texture2D>
{
}
