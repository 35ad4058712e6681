/*
 * Says whether an AudioSource's play head moves, waits or rests at zero.
 */
namespace Sightline.Engine.Audio;

public enum AudioPlayState
{
    Stopped,
    Playing,
    Paused,
}
