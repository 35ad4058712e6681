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

    /// <summary>
    /// Delivers value to every listener subscribed when the raise starts, the latest subscriber first, each at
    /// most once: a listener that a response unsubscribes before its turn is skipped, and one subscribed during the
    /// raise hears the next one.
    /// </summary>
    public void Raise(T value)
    {
        int n = eventListeners.Count;
        if (n == 0)
            return;
        // PERF: the snapshot is a pooled array; raises are few, but a response may raise again.
        IEventListener<T>[] snapshot = System.Buffers.ArrayPool<IEventListener<T>>.Shared.Rent(n);
        try
        {
            eventListeners.CopyTo(snapshot);
            for (var i = n - 1; i >= 0; i--)
            {
                if (eventListeners.Contains(snapshot[i]))
                    snapshot[i].OnEventRaised(value);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<IEventListener<T>>.Shared.Return(snapshot);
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
