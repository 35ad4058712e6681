using Sightline.Engine.UI;

namespace Sightline.Game.Events;

/// <summary>The response list of a RectEventListener.</summary>
public sealed class RectResponse : EventResponse<Rect>
{
}
