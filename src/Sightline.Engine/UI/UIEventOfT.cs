namespace Sightline.Engine.UI;

/// <summary>A widget's event with a value (a toggle's new state): template handlers get it when they take one argument.</summary>
public sealed class UIEvent<T> : UIEventBase
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(Component owner, T value)
    {
        ArgumentNullException.ThrowIfNull(owner);
        InvokePersistent(owner, value, typeof(T));
        foreach (var l in _listeners.Count == 0 ? [] : _listeners.ToArray())
            RunGuarded(l, value, owner);
    }
}
