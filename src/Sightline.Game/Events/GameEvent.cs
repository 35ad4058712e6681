using Sightline.Engine;

namespace Sightline.Game.Events;

/// <summary>
/// An event channel: a shared asset that senders raise and listeners follow, so that objects in different
/// scenes or on different screens react to one another without holding references. Main thread only.
/// </summary>
public abstract class GameEvent<T> : ScriptableObject
{
    /// <summary>The subscribed listeners, in order of subscription.</summary>
    [NotSerialized]
    public readonly List<IEventListener<T>> eventListeners = new();

    /// <summary>Delivers value to every listener, the latest subscriber first.</summary>
    public void Raise(T value)
    {
        // Walking backwards lets a listener unsubscribe itself (or be disabled) while it is being notified
        // without the others being skipped.
        for (var i = eventListeners.Count - 1; i >= 0; i--)
        {
            if (i < eventListeners.Count)
                eventListeners[i].OnEventRaised(value);
        }
    }

    /// <summary>Subscribes listener, once.</summary>
    public void RegisterListener(IEventListener<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!eventListeners.Contains(listener))
            eventListeners.Add(listener);
    }

    /// <summary>Unsubscribes listener, if subscribed.</summary>
    public void UnregisterListener(IEventListener<T> listener)
    {
        eventListeners.Remove(listener);
    }
}
