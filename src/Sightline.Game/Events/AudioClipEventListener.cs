using Sightline.Engine.Audio;

namespace Sightline.Game.Events;

/// <summary>Follows a AudioClipEvent while enabled.</summary>
public sealed class AudioClipEventListener : EventListener<AudioClip, AudioClipEvent, AudioClipResponse>
{
}
