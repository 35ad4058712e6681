using Sightline.Engine;

namespace Sightline.Game.Events;

/// <summary>A component that raises <see cref="RaiseEvent"/> when scene wiring (a button, an animation) triggers it.</summary>
public abstract class EventDispatcher<T, TEvent> : Behaviour where TEvent : GameEvent<T>
{
    /// <summary>The channel raised; may be unset, and then a trigger does nothing.</summary>
    public TEvent? RaiseEvent;

    public void OnTriggerEvent(T value)
    {
        if (Alive(RaiseEvent))
            RaiseEvent!.Raise(value);
    }
}
