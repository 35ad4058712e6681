using Sightline.Engine.UI;

namespace Sightline.Game.Events;

/// <summary>Follows a TextureEvent while enabled.</summary>
public sealed class TextureEventListener : EventListener<Texture2D, TextureEvent, TextureResponse>
{
}
