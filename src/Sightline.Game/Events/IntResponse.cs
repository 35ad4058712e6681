namespace Sightline.Game.Events;

/// <summary>The response list of a IntEventListener.</summary>
public sealed class IntResponse : EventResponse<int>
{
}
