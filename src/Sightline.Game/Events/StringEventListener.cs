namespace Sightline.Game.Events;

/// <summary>Follows a StringEvent while enabled.</summary>
public sealed class StringEventListener : EventListener<string, StringEvent, StringResponse>
{
}
