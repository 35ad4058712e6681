using Sightline.Engine.Audio;

namespace Sightline.Game.Events;

/// <summary>The response list of a AudioClipEventListener.</summary>
public sealed class AudioClipResponse : EventResponse<AudioClip>
{
}
