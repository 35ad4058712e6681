namespace Sightline.Game.Events;

/// <summary>Something that follows a channel carrying values of type T.</summary>
public interface IEventListener<in T>
{
    void OnEventRaised(T value);
}
