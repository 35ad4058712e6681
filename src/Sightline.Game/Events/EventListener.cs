using Sightline.Engine;

namespace Sightline.Game.Events;

/// <summary>
/// A component that follows <see cref="Event"/> while it is enabled and forwards each raised value to its
/// <see cref="Response"/> list.
/// </summary>
public abstract class EventListener<T, TEvent, TResponse> : Behaviour, IEventListener<T>
    where TEvent : GameEvent<T>
    where TResponse : EventResponse<T>, new()
{
    /// <summary>The channel followed.</summary>
    public TEvent? Event;

    /// <summary>What a raised value is forwarded to.</summary>
    public TResponse Response = new();

    public virtual void OnEventRaised(T value) => Response.Invoke(value);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Alive(Event))
            Event!.RegisterListener(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (Alive(Event))
            Event!.UnregisterListener(this);
    }
}
