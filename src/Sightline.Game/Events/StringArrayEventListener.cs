namespace Sightline.Game.Events;

/// <summary>Follows a StringArrayEvent while enabled.</summary>
public sealed class StringArrayEventListener : EventListener<string[], StringArrayEvent, StringArrayResponse>
{
}
