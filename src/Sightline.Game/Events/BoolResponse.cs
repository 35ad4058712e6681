namespace Sightline.Game.Events;

/// <summary>The response list of a BoolEventListener.</summary>
public sealed class BoolResponse : EventResponse<bool>
{
}
