namespace Sightline.Game.Events;

/// <summary>The response list of a FloatEventListener.</summary>
public sealed class FloatResponse : EventResponse<float>
{
}
