namespace Sightline.Game.Events;

/// <summary>The response list of a StringArrayEventListener.</summary>
public sealed class StringArrayResponse : EventResponse<string[]>
{
}
