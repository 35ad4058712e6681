using Sightline.Engine;
using Vantry;

namespace Sightline.Game.Events;

/// <summary>
/// The ordered callbacks a listener forwards each raised value to: those authored in the template (a target
/// object and a method name, called with the value) and then those added by code.
/// </summary>
public abstract class EventResponse<T>
{
    public List<EventCallback> callbacks = new();

    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void Invoke(T value)
    {
        // The payload-less channel calls its methods without an argument.
        object? argument = typeof(T) == typeof(NoPayload) ? null : value;
        foreach (var callback in callbacks.ToArray())
        {
            if (!Sightline.Engine.Object.Alive(callback.target) || string.IsNullOrEmpty(callback.method))
                continue;
            if (Messages.Send(callback.target!, callback.method, argument) == 0)
                Logger.Warning($"'{callback.target!.Name}' has no method {callback.method} for this event.", "[Events]");
        }
        foreach (var listener in _listeners.ToArray())
            listener(value);
    }
}
