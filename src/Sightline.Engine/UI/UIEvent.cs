namespace Sightline.Engine.UI;

/// <summary>A widget's event without a value (a button's click): the template's handlers first, then code listeners.</summary>
public sealed class UIEvent : UIEventBase
{
    private static readonly Action<Action> Call = static a => a();
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        InvokePersistent(owner, null, null);
        // A listener may remove itself or add others: the call walks a snapshot.
        foreach (var l in _listeners.Count == 0 ? [] : _listeners.ToArray())
            RunGuarded(Call, l, owner);
    }
}
