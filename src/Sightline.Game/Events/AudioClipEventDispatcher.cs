using Sightline.Engine.Audio;

namespace Sightline.Game.Events;

/// <summary>Raises a AudioClipEvent when triggered.</summary>
public sealed class AudioClipEventDispatcher : EventDispatcher<AudioClip, AudioClipEvent>
{
}
