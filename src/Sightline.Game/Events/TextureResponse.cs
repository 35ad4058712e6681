using Sightline.Engine.UI;

namespace Sightline.Game.Events;

/// <summary>The response list of a TextureEventListener.</summary>
public sealed class TextureResponse : EventResponse<Texture2D>
{
}
