namespace Sightline.Game.Events;

/// <summary>The response list of a StringEventListener.</summary>
public sealed class StringResponse : EventResponse<string>
{
}
