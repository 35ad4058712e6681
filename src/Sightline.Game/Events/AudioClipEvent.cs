using Sightline.Engine.Audio;

namespace Sightline.Game.Events;

/// <summary>A channel that carries a sound.</summary>
public sealed class AudioClipEvent : GameEvent<AudioClip>
{
}
